namespace Game.Ads.Android;

/// <summary>The AdMob identifiers of the Android build; test mode swaps in AdMob's published Android samples.</summary>
public class AdmobIdAndroid : AdmobPlatform
{
    public override AdmobPlatform Init(bool _isTest)
    {
        if (_isTest)
        {
            SetAdmobAppID("ca-app-pub-3940256099942544~3347511713");
            SetAdmobBannersID("ca-app-pub-3940256099942544/6300978111", "", "");
            SetAdmobIntersID("ca-app-pub-3940256099942544/1033173712", "", "");
            SetAdmobRewardID("ca-app-pub-3940256099942544/5224354917");
        }
        return this;
    }
}
