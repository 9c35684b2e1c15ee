using Game.Platform;

namespace Game.Ads;

/// <summary>The base of the banner, interstitial and rewarded-video unit wrappers; builds every ad request.</summary>
public class IQAdUnitType
{
    public int m_index;
    public QBanners.AdUnitLoadStatus me_adUnitLoadStatus;

    /// <summary>
    /// A request tagged with the ad manager's child-directed setting, read at every request, and nothing else.
    /// Without an ad manager it is tagged as directed at children: this is a children's game.
    /// </summary>
    public AdRequest CreateAdRequest() =>
        new AdRequest.Builder()
            .TagForChildDirectedTreatment(QuarnSDKOnlyAdmob.getInstance?.m_forChildrenUnder13YearsOld ?? true)
            .Build();
}
