/*
 * Takes the manager's requests in game types, such as Color and callbacks, where IPlatformClient
 * takes strings and numbers. Calls like BannerShow and InterstitialShow are declared in
 * IPlatformClientExtra, which this interface does not extend.
 */
using Engine.Core;
using Game.Ads;

namespace Game.Mediation;

/// <summary>What the ads manager calls on the mediation facade.</summary>
public interface IQPlatform
{
    bool InitPlatform(OnGetInstance _onGetInstance, OnAppTryQuit _onAppTryQuit, string _quarnAdsAccountId, string _quarnAdsToken, string _packageName, bool _isCOPPA, bool _isTesting);

    void SetNotifier(SceneObject _parent, bool _isBannerNotifier, bool _isInterstitialNotifier, bool _isRewardNotifier);

    /// <summary>
    /// Only the two app ids are passed as text; the object is needed because AdUnitData.FindOn
    /// looks up the ad unit component on it.
    /// </summary>
    void SetAdUnitData(string _admobAppId, string _facebookAppId, SceneObject _manager);

    void CreateBannerXml(bool _startAwake, int _gravity, bool _isBackground, Color _color);

    void BannerSetBackgroundColor(Color _color);

    void RewardShow(bool _isShowIgnore, OnRewardedNotifier _onRewardedNotifier, string _key, string _value);

    void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackPopupsParams, string _title, string _mess, string _butYes);

    void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackPopupsParams, string _title, string _mess, string _butYes, string _butNo);

    void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackPopupsParams, string _title, string _mess, string _butYes, string _butNo, string _butLaiter);

    void RateApp();

    void OpenSite(string _urlYourSite);

    void MoreGames(string _DeveloperName);
}
