using Engine.Application;
using Engine.Logging;
using Game.Mediation;

namespace Game.Ads;

/// <summary>The start-up of the mediation path: the platform facade, then the configuration once the plug-in is ready.</summary>
public partial class QManager
{
    /// <summary>Starts the mediation path; the quit dialog's answers go to <paramref name="_onAppTryQuit"/>.</summary>
    protected void Init(OnAppTryQuit _onAppTryQuit)
    {
        var onGetInstance = new Mediation.OnGetInstance(OnGetInstance);
        if (!QPlatform.getInstance.InitPlatform(onGetInstance, _onAppTryQuit, m_quarnAdsAccountId ?? "", m_quarnAdsToken ?? "", App.PackageId, m_isCOPPA, m_isTesting))
            Log.Error("InitPlatform = ERROR");
    }

    /// <summary>The plug-in is ready: notifiers, scenario, networks, ad units, banner layout, then start.</summary>
    private void OnGetInstance()
    {
        var platform = QPlatform.getInstance;
        platform.SetNotifier(SceneObject, m_isBannerNotifier, m_isInterstitialNotifier, m_isRewardNotifier);
        platform.ScenarioInit();
        platform.SetNetworksParams(m_isAdmob, m_isFacebook, m_isUnityAds, m_isCrossPromotion, m_isExchange, m_isQuarnAdvertising);
        platform.SetAdUnitData(m_admobAppId ?? "", m_facebookAppId ?? "", SceneObject);
        platform.CreateBannerXml(m_bannerStartAwake, (int)m_bannerGravity, m_bannerIsBackgraund, m_bannerBackgraungColor);
        platform.Start();
    }

    /// <summary>The application goes to or comes back from the background (sent by the engine).</summary>
    protected override void OnApplicationPause(bool _isPause) => QPlatform.getInstance.ApplicationPause(_isPause);
}
