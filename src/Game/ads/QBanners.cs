using Engine.Layout;
using Game.Platform;

namespace Game.Ads;

/// <summary>
/// Keeps one banner at the bottom of the screen over three units of falling price: the top unit loads first,
/// a failure hands over to the next lower one, a higher unit that loads replaces a lower one on screen.
/// </summary>
public class QBanners
{
    public enum AdUnitLoadStatus
    {
        none = 0,
        loading = 1,
        ready = 2,
        failed = 3,
    }

    /// <summary>Recognised causes of a failed banner load, chosen by the SDK's message text.</summary>
    public enum BannerFailedCode
    {
        _NONE = 0,
        _INTERNAL_ERROR = 1,
        _INVALID_REQUEST = 2,
        _NETWORK_ERROR = 3,
        _NO_FILL = 4,
    }

    public delegate void DelOnLoadResult(QBannerView _bannerView);

    public delegate void DelOnBannerHeight(float _bannerHeight);

    public static DelOnBannerHeight? mDel_onBannerHeight;

    public float m_bannerHeight;

    public static QBanners? mc_this;

    public QBannerView[] mm_bannersView = [];

    public QBannerView? mc_bannerActive;

    public AdSize m_adSize;

    public AdPosition m_adPosition;

    public QBanners()
    {
        m_adPosition = AdPosition.Bottom;
        m_adSize = AdSize.SmartBanner;
        if (mc_this is not null)
            return;
        mc_this = this;

        // Short landscape screens get the standard banner; the smart one would cover too much.
        if (Screen.Orientation == ScreenOrientation.Landscape && Platforms.GetBannerHeight() <= 400)
            m_adSize = AdSize.Banner;

        mm_bannersView = new QBannerView[3];
        for (int i = 0; i < mm_bannersView.Length; i++)
            mm_bannersView[i] = new QBannerView(i, OnLoaded, OnFailed);

        BannerViewInit();
        QuarnSDKOnlyAdmob.getInstance.CreateInters();
    }

    public void BannerViewInit() => BannerViewInit(mm_bannersView.Length - 1);

    private void BannerViewInit(int _index) => mm_bannersView[_index].Init(m_adSize, m_adPosition);

    private void OnLoaded(QBannerView _bannerView)
    {
        // A lower- or equal-priced unit never replaces the one on screen.
        if (mc_bannerActive is not null && mc_bannerActive.GetIndex() >= _bannerView.GetIndex())
            return;
        mc_bannerActive?.Hide();
        mc_bannerActive = _bannerView;
        mc_bannerActive.Show();
    }

    private void OnFailed(QBannerView _bannerView)
    {
        int index = _bannerView.GetIndex();
        if (mc_bannerActive is null)
        {
            if (index >= 1)
            {
                BannerViewInit(index - 1);
                return;
            }
        }
        else if (mc_bannerActive == _bannerView)
        {
            // The unit on screen failed: it goes off screen and no replacement is asked for.
            mc_bannerActive.Hide();
            mc_bannerActive = null;
            if (index != 0)
                return;
        }
        else
        {
            return;
        }

        RestartCheck();
    }

    /// <summary>The lowest unit failed with nothing on screen: units that lost the network start over later.</summary>
    private void RestartCheck()
    {
        int destroyed = 0;
        for (int i = mm_bannersView.Length - 1; i >= 0; i--)
        {
            if (mm_bannersView[i].me_failedCode == BannerFailedCode._NETWORK_ERROR)
            {
                mm_bannersView[i].Destroy();
                destroyed++;
            }
        }
        if (destroyed > 0)
            QuarnSDKOnlyAdmob.getInstance.StartRoutine("IEBannersLoad");
    }

    public void SetBannerHeight(float _bannerHeight)
    {
        m_bannerHeight = _bannerHeight;
        mDel_onBannerHeight?.Invoke(m_bannerHeight);
    }

    internal float GetBannerHeight() => m_bannerHeight;

    public void Show() => mc_bannerActive?.Show();

    public void Hide()
    {
        if (mc_bannerActive?.m_bannerView is not null)
            mc_bannerActive.Hide();
    }
}
