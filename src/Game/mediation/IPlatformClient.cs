/*
 * Extends the shared operations with those that carry ad unit ids, banner looks, rewards and
 * popups. Values are mostly plain: colours are strings here, where IQPlatform takes a Color, and
 * popups take no callback.
 */
using Engine.Core;
using QuarnPlugin.Main;

namespace Game.Mediation;

/// <summary>A platform client of the mediation facade: the shared operations and the client's own.</summary>
public interface IPlatformClient : IPlatformClientExtra
{
    AdUnitData? GetAdUnitData(SceneObject _manager);

    /// <summary>
    /// Every argument is a string, so a swapped pair still compiles; each kind runs low, medium,
    /// high.
    /// </summary>
    void AddNetworkAdmobData(string _admobAppId, string _admobBannerLow, string _admobBannerMedium, string _admobBannerHigh, string _admobInterstitialLow, string _admobInterstitialMedium, string _admobInterstitialHigh, string _admobRewardLow);

    void AddNetworkFacebookData(string _facebookAppId, string _facebookBannerLow, string _facebookBannerMedium, string _facebookBannerHigh, string _facebookInterstitialLow, string _facebookInterstitialMedium, string _facebookInterstitialHigh, string _facebookRewardLow);

    void AddNetworkUnityAdsData(string _unityGameId);

    void CreateBannerXml(bool _startAwake, int _gravity, bool _isBackground, string _color);

    void BannerSetBackgroundColor(string _color);

    void RewardShow(bool _isShowIgnore, string _key, string _value);

    void PopupsShow(string _title, string _mess, string _butYes);

    void PopupsShow(string _title, string _mess, string _butYes, string _butNo);

    void PopupsShow(string _title, string _mess, string _butYes, string _butNo, string _butLaiter);

    /// <summary>
    /// Takes the clicked button as a number, whichever PopupsShow overload opened the popup.
    /// </summary>
    void OnPopupsShow(int _butClick);
}
