/*
 * Draws a grid of test buttons and passes each click to QuarnManager. Start fixes the cell size
 * from the screen, and OnGui then draws the buttons and acts on clicks in the same pass. Rewarded
 * videos and pop-ups are given OnRewarded and OnPopupsShow as callbacks, which do nothing but log
 * the outcome.
 */
using Engine.Core;
using Engine.Gui;
using Engine.Layout;
using Engine.Logging;

namespace Game.Ads;

/// <summary>The ad test console: fourteen buttons, each calling one front-door operation.</summary>
public class GuiExample : Component
{
    public int m_width;
    public int m_height;
    public int m_widthSpace;
    public int m_heightSpace;
    public QManager.BannerGravity m_bannerGravity = QManager.BannerGravity.Bottom;
    public bool m_isBannerBackgraund;

    protected override void Start()
    {
        // Integer division into sixths, worked out once, so a later change of screen size does not
        // move the buttons. Columns 0 to 5 fill the width: 1080 pixels give cells of 180.
        m_width = Screen.Width / 6;
        m_height = Screen.Height / 6;
        // Half a row, which ButtonRect takes off each top edge. On a height of 1920 a row is 320
        // and this is 160, so row 1 starts at 160 and row 5 ends at 1760; row 0 would start above
        // the screen.
        m_heightSpace = Screen.Height / 12;
        _ = QuarnManager.getInstance;
    }

    protected override void OnGui()
    {
        // Button both draws and reports the click, so each of these conditions has to be evaluated
        // on every pass. A click while there is no manager does nothing.
        if (Button(0, 1, "Rate"))
            QuarnManager.getInstance?.RateApp();
        if (Button(0, 2, "Site"))
            QuarnManager.getInstance?.OpenSite();
        if (Button(0, 3, "MoreGames"))
            QuarnManager.getInstance?.MoreGames();
        if (Button(1, 1, "b_Show"))
            QuarnManager.getInstance?.BannerShow();
        if (Button(1, 2, "b_Hide"))
            QuarnManager.getInstance?.BannerHide();
        if (Button(2, 1, "i_Show"))
            QuarnManager.getInstance?.InterstitialShow();
        if (Button(3, 1, "r_Show"))
            QuarnManager.getInstance?.RewardShow(new OnRewardedNotifier(OnRewarded), "keyTest", "valueTest");
        if (Button(3, 2, "r_ig_Show"))
            QuarnManager.getInstance?.RewardShowIgnore(new OnRewardedNotifier(OnRewarded), "keyTest", "valueTest");
        if (Button(4, 1, "toast"))
            QuarnManager.getInstance?.ToastShow(0, "test toats");
        // The three pop-up buttons differ in the number of button labels passed: one, two or
        // three.
        if (Button(4, 2, "popups_1"))
            QuarnManager.getInstance?.PopupsShow(new OnPopupsShow(OnPopupsShow), "Test popup", "title", "mess", "ok");
        if (Button(4, 3, "popups_2"))
            QuarnManager.getInstance?.PopupsShow(new OnPopupsShow(OnPopupsShow), "Test popup", "title", "mess", "ok", "cancel");
        if (Button(4, 4, "popups _3"))
            QuarnManager.getInstance?.PopupsShow(new OnPopupsShow(OnPopupsShow), "Test popup", "title", "mess", "ok", "cancel", "laiter");
        if (Button(5, 4, "TryQuit"))
            QuarnManager.getInstance?.AppTryQuit();
        if (Button(5, 5, "Quit"))
            QuarnManager.getInstance?.AppQuit();
    }

    /// <summary>The rectangle of the button at a column and row of the grid.</summary>
    public RectF ButtonRect(int _column, int _row) =>
        new(_column * m_width, (_row * m_height) - m_heightSpace, m_width, m_height);

    public void OnPopupsShow(string _callBackPopupsParams, int _butClick)
    {
        // The test for -99 must come before the one for negative codes, which would otherwise take
        // it as "Esc". A code above 1 logs nothing.
        if (_butClick == -99)
            Log.Error("OnPopupsShow pressed the button \"Cancel\"");
        else if (_butClick < 0)
            Log.Error("OnPopupsShow pressed the button \"Esc\"");
        else if (_butClick == 1)
            Log.Error("OnPopupsShow pressed the button \"Yes\"");
        else if (_butClick == 0)
            Log.Error("OnPopupsShow pressed the button \"Latter\"");
    }

    /// <summary>
    /// When the requester's values are echoed, a finished video from this console logs "REWARDED
    /// FINISH -&gt; key=keyTest value=valueTest".
    /// </summary>
    public void OnRewarded(bool _isRewarded, string _key, string _value) =>
        Log.Info((_isRewarded ? "REWARDED FINISH -> key=" : "NOT SHOW REWARDED -> key=") + _key + " value=" + _value);

    private bool Button(int _column, int _row, string _label) => ImGui.Button(ButtonRect(_column, _row), _label);
}
