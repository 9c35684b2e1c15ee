using System.Collections;
using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Timing;
using Game.Ads.Android;
using Game.Platform;

namespace Game.Ads;

/// <summary>
/// The ad manager of the AdMob path: initialises the SDK, builds the switched-on ad holders, runs their
/// delayed reloads and passes toasts, pop-ups, links and the quit dialog on.
/// </summary>
public class QuarnSDKOnlyAdmob : Component
{
    public static QuarnSDKOnlyAdmob? mc_this;

    public AdmobPlatform mc_admobPlatform = null!;
    public QBanners? mc_banners;
    public QInters? mc_inters;
    public QRewards? mc_rewards;

    public bool m_isTest;
    public bool m_forChildrenUnder13YearsOld;
    public bool m_isUseBanners;
    public bool m_isUseInters;
    public bool m_isUseReward;
    public float m_showInterPeriod;
    public float m_showRewardPeriod;
    public string m_developerName = "";
    public string m_urlSite = "";

    public BannerView? m_bannerView;
    public InterstitialAd? m_interstitial;
    public RewardBasedVideoAd? m_rewardedAd;

    /// <summary>The singleton; null until <see cref="Init"/> has run. Never creates anything.</summary>
    public static QuarnSDKOnlyAdmob getInstance => mc_this!;

    public bool s_isCOPPA => m_forChildrenUnder13YearsOld;

    public void Init(OnAppTryQuit _onAppTryQuit)
    {
        mc_this = this;
        App.SleepTimeout = App.NeverSleep;
        Platforms.GetPlatformSupport().SetCallback(_onAppTryQuit);
        mc_admobPlatform = Platforms.GetPlatformAdmob(SceneObject, m_isTest);
        MobileAds.Sdk.SetiOSAppPauseOnBackground(true);
        MobileAds.Sdk.Initialize(mc_admobPlatform.GetAdmobAppID());
        CreateBanners();
    }

    public void CreateBanners()
    {
        if (m_isUseBanners)
            mc_banners = new QBanners();
        else
            CreateInters();
    }

    public void CreateInters()
    {
        if (m_isUseInters)
            mc_inters = new QInters();
        else
            CreateReward();
    }

    public void CreateReward()
    {
        if (m_isUseReward)
            mc_rewards = new QRewards();
    }

    public void BannerShow()
    {
        if (!m_isUseBanners || mc_banners?.mc_bannerActive is null)
            return;
        try
        {
            mc_banners.mc_bannerActive.Show();
        }
        catch (Exception)
        {
            // Guarded: an SDK failure here must not reach the game.
        }
    }

    public void BannerHide()
    {
        var banner = m_isUseBanners ? mc_banners?.mc_bannerActive?.m_bannerView : null;
        if (banner is null)
            return;
        try
        {
            banner.Hide();
        }
        catch (Exception)
        {
            // Guarded.
        }
    }

    public float GetBannerHeight()
    {
        if (!m_isUseBanners)
            return 0f;
        try
        {
            return mc_banners!.GetBannerHeight();
        }
        catch (Exception)
        {
            return 0f;
        }
    }

    public void InterstitialShow()
    {
        if (!m_isUseInters)
            return;
        try
        {
            mc_inters!.Show();
        }
        catch (Exception)
        {
            // Guarded.
        }
    }

    /// <summary>
    /// Makes the callback the rewarded holder's listener; true when a video is ready now. With rewarded video
    /// switched off there is no holder: nothing is stored and the answer is false.
    /// </summary>
    public bool AddLoadingStatus(QRewards.delegateLoadingStatus _onLoadingStatus)
    {
        var rewards = QRewards.mc_this;
        if (rewards is null)
            return false;
        rewards.mDel_onLoadingStatus = _onLoadingStatus;
        return rewards.m_rewardView.me_adUnitLoadStatus == QBanners.AdUnitLoadStatus.ready;
    }

    public void RemoveLoadingStatus() => QRewards.mc_this?.RemoveLoadingStatus();

    public void RewardShow(bool _isRewardShowIgnory, OnRewardedNotifier _onRewardedNotifier, string _rewardKey, string _rewardValue)
    {
        try
        {
            if (m_isUseReward)
                mc_rewards!.Show(_isRewardShowIgnory, _onRewardedNotifier, _rewardKey, _rewardValue);
            else
                _onRewardedNotifier(false, _rewardKey, _rewardValue);
        }
        catch (Exception)
        {
            // Guarded.
        }
    }

    public void ToastShow(int _showTime, string _message) => Platforms.GetPlatformSupport().ToastShow(_showTime, _message);

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes) =>
        Platforms.GetPlatformSupport().PopupsShow(_onPopupsShow, _callBackParams, _title, _mess, _butYes);

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo) =>
        Platforms.GetPlatformSupport().PopupsShow(_onPopupsShow, _callBackParams, _title, _mess, _butYes, _butNo);

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo, string _butLaiter) =>
        Platforms.GetPlatformSupport().PopupsShow(_onPopupsShow, _callBackParams, _title, _mess, _butYes, _butNo, _butLaiter);

    public void RateApp()
    {
        if (mc_this is not null)
            App.OpenUrl(Platforms.RateApp(mc_admobPlatform.GetAppIdentifier()));
    }

    public void OpenSite()
    {
        if (mc_this is not null)
            App.OpenUrl(Platforms.OpenSite(m_urlSite, mc_admobPlatform.GetAppIdentifier()));
    }

    public void MoreGames()
    {
        if (mc_this is not null)
            Platforms.MoreGames(m_developerName);
    }

    public void AppTryQuit()
    {
        try
        {
            Platforms.GetPlatformSupport().AppTryQuit((int)App.Language);
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());

            // The game ends even when the quit class is missing as well.
            try
            {
                AppQuit();
            }
            catch (Exception quitEx)
            {
                Log.Error(quitEx.ToString());
            }
        }
    }

    /// <summary>The application quits whatever the plug-in's quit object does; its failure still reaches the caller.</summary>
    public void AppQuit()
    {
        try
        {
            if (!BuildPlatform.IsIOS)
                SupportAndroid.Quit();
        }
        finally
        {
            App.Quit();
        }
    }

    /// <summary>Restarts the banner rotation from its top unit after 10 to 21 seconds.</summary>
    public IEnumerator IEBannersLoad()
    {
        yield return new WaitSeconds(GameRandom.Range(10f, 21f));
        mc_banners?.BannerViewInit();
    }

    /// <summary>Restarts the interstitial rotation from its top unit after 21 to 34 seconds.</summary>
    public IEnumerator IEIntersLoad()
    {
        yield return new WaitSeconds(GameRandom.Range(21f, 34f));
        mc_inters?.InterViewInit();
    }

    /// <summary>Loads the rewarded video again after a whole number of seconds from 50 to 79.</summary>
    public IEnumerator IERewardLoad()
    {
        yield return new WaitSeconds(GameRandom.Range(50, 80));
        mc_rewards?.Load();
    }
}
