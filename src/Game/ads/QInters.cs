using Engine.Timing;
using Game.Analytics;

namespace Game.Ads;

/// <summary>
/// Keeps one interstitial loaded over three units of falling price, falling through on failure and starting
/// again from the top after a pause; shows at most one per interval.
/// </summary>
public class QInters
{
    public delegate void DelOnLoadResult(QInterView _interView);

    public static QInters? mc_this;

    public QInterView[] mm_intersView = [];

    public QInterView? mc_interActive;

    public float m_lastShowTime;

    public QInters()
    {
        m_lastShowTime = -100f;
        if (mc_this is not null)
            return;
        mc_this = this;

        mm_intersView = new QInterView[3];
        for (int i = 0; i < mm_intersView.Length; i++)
            mm_intersView[i] = new QInterView(i, OnLoaded, OnFailed, OnClosed);

        InterViewInit();
        QuarnSDKOnlyAdmob.getInstance.CreateReward();
    }

    public void InterViewInit() => InterViewInit(mm_intersView.Length - 1);

    private void InterViewInit(int _index) => mm_intersView[_index].Init();

    public void Show()
    {
        if (m_lastShowTime >= Time.GameTime)
            return;
        if (mc_interActive is null || mc_interActive.me_adUnitLoadStatus != QBanners.AdUnitLoadStatus.ready)
        {
            Miss();
            return;
        }
        mc_interActive.Show();
        m_lastShowTime = Time.GameTime + QuarnSDKOnlyAdmob.getInstance.m_showInterPeriod;
        QFirebase.InterShow("true");
    }

    // Whichever unit loaded last is the one shown, whatever its price.
    private void OnLoaded(QInterView _interView) => mc_interActive = _interView;

    private void OnFailed(QInterView _interView)
    {
        if (_interView.GetIndex() >= 1)
            InterViewInit(_interView.GetIndex() - 1);
        else
            QuarnSDKOnlyAdmob.getInstance.StartRoutine("IEIntersLoad");
    }

    private void OnClosed(QInterView _interView) => InterViewInit();

    private void Miss()
    {
        QFirebase.InterShow("false");
        QuarnSDKOnlyAdmob.getInstance.StopRoutine("IEIntersLoad");
        InterViewInit();
    }
}
