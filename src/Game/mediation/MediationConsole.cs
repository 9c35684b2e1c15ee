/*
 * Draws a fixed grid of labelled buttons and turns a press into a call on the QPlatform facade.
 * OnGui gets each place from ButtonRect and hands the pressed label to Press, whose switch is
 * keyed by the same strings as Buttons. Init has to be pressed first, because without a client the
 * facade drops requests or only logs a warning. Answers come back later through OnRewarded,
 * OnPopupsShow and OnAppTryQuit, and the public fields keep the toggles and list positions between
 * presses.
 */
using System.Globalization;
using System.Numerics;
using Engine.Application;
using Engine.Core;
using Engine.Gui;
using Engine.Layout;
using Engine.Logging;
using Game.Ads;

namespace Game.Mediation;

/// <summary>
/// The console of the mediation path: a manager of its own (so the game's front door is never touched) that
/// starts the path through <see cref="QManager"/>'s start-up and has a button for each facade operation a
/// game uses, logging the answers.
/// </summary>
public class MediationConsole : QManager
{
    /// <summary>The buttons: label, column and row of the grid.</summary>
    public static IReadOnlyList<(string Label, int Column, int Row)> Buttons { get; } =
    [
        ("Init", 0, 0), ("Height", 0, 1), ("Pause", 0, 2),
        ("b_Show", 1, 0), ("b_Hide", 1, 1), ("b_Gravity", 1, 2), ("b_Back", 1, 3), ("b_Color", 1, 4),
        ("i_Show", 2, 0), ("i_Period", 2, 1),
        ("r_Show", 3, 0), ("r_ig_Show", 3, 1),
        ("toast", 4, 0), ("popups_1", 4, 1), ("popups_2", 4, 2), ("popups_3", 4, 3),
        ("Rate", 5, 0), ("Site", 5, 1), ("MoreGames", 5, 2), ("TryQuit", 5, 3), ("Quit", 5, 4),
    ];

    /// <summary>
    /// Cycled by b_Color, which steps the index before it reads: from index 0 the first press sends
    /// the second entry (1, 0.5, 0) and the fourth press comes round to the first.
    /// </summary>
    private static readonly Color[] BackgroundColors =
    [
        new(0.1f, 0.1f, 0.1f, 1f), new(1f, 0.5f, 0f, 1f), new(0.2f, 0.6f, 1f, 1f), new(1f, 1f, 1f, 1f),
    ];

    /// <summary>
    /// Cycled by i_Period in the same way, so the presses send 10, 30, 0 and then 10 again.
    /// </summary>
    private static readonly int[] Periods = [0, 10, 30];

    /// <summary>
    /// The engine's own pause message goes straight to the facade and leaves this flag alone, so it
    /// records only what the Pause button last sent.
    /// </summary>
    public bool m_isPaused;
    public bool m_isBackground;
    public int m_colorIndex;
    public int m_periodIndex;

    /// <summary>
    /// Starts the toggle from the setting that CreateBannerXml is given at start-up, so the first
    /// b_Back press sends the opposite of it. The base Awake is not called.
    /// </summary>
    protected override void Awake()
    {
        m_isBackground = m_bannerIsBackgraund;
    }

    /// <summary>
    /// The height kept free along the top and the bottom edge: a phone banner's 50 points, a point being a
    /// 360th of the screen's short side (at least a pixel).
    /// </summary>
    public static float BannerBand => 50f * MathF.Max(1f, MathF.Min(Screen.Width, Screen.Height) / 360f);

    /// <summary>
    /// The rectangle of a button on the current screen; the grid has six columns and seven rows between the
    /// two banner bands, so the banner takes no press at any gravity.
    /// </summary>
    public static RectF ButtonRect(string _label)
    {
        // The label is matched exactly, case included, and the first match wins, so labels have to
        // stay unique.
        foreach (var (label, column, row) in Buttons)
        {
            if (label == _label)
            {
                float band = BannerBand;
                float w = Screen.Width / 6f;
                // Held at zero for a screen shorter than the two bands. On 1080 x 1920 the band is
                // 150, w is 180, h is 1620 / 7 = 231.4 and pad is 10.8, so b_Show at column 1, row
                // 0 starts at (190.8, 160.8) and measures 158.4 x 209.8.
                float h = MathF.Max(0f, Screen.Height - (2f * band)) / 7f;
                float pad = MathF.Min(w, h) * 0.06f;
                return new RectF((column * w) + pad, band + (row * h) + pad, w - (2f * pad), h - (2f * pad));
            }
        }
        throw new ArgumentException("The console has no button \"" + _label + "\".", nameof(_label));
    }

    /// <summary>Where a player taps to press a button.</summary>
    public static Vector2 ButtonCentre(string _label)
    {
        var r = ButtonRect(_label);
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    protected override void OnGui()
    {
        // A label added to Buttons needs a case in Press as well, otherwise pressing it throws.
        foreach (var (label, _, _) in Buttons)
        {
            if (ImGui.Button(ButtonRect(label), label))
                Press(label);
        }
    }

    /// <summary>What a button does.</summary>
    public void Press(string _label)
    {
        var platform = QPlatform.getInstance;
        switch (_label)
        {
            case "Init":
                // A second press replaces the stored callbacks, but InitPlatform returns false
                // because the client exists, and Init logs an error.
                Init(new OnAppTryQuit(OnAppTryQuit));
                break;
            case "Height":
                // Logs 0 while there is no client.
                Log.Info("BannerGetHeight = " + platform.BannerGetHeight().ToString(CultureInfo.InvariantCulture));
                break;
            case "Pause":
                m_isPaused = !m_isPaused;
                platform.ApplicationPause(m_isPaused);
                Log.Info("ApplicationPause = " + m_isPaused);
                break;
            case "b_Show":
                platform.BannerShow();
                break;
            case "b_Hide":
                platform.BannerHide();
                break;
            case "b_Gravity":
                // Steps through the values 0 to 5 and wraps from 5 to 0. This is the field that
                // start-up passes to CreateBannerXml, so a press before Init changes the gravity
                // the banner is created with.
                m_bannerGravity = (BannerGravity)(((int)m_bannerGravity + 1) % 6);
                platform.BannerSetGravity(m_bannerGravity);
                Log.Info("BannerSetGravity = " + m_bannerGravity);
                break;
            case "b_Back":
                m_isBackground = !m_isBackground;
                platform.BannerSetBackground(m_isBackground);
                Log.Info("BannerSetBackground = " + m_isBackground);
                break;
            case "b_Color":
                m_colorIndex = (m_colorIndex + 1) % BackgroundColors.Length;
                platform.BannerSetBackgroundColor(BackgroundColors[m_colorIndex]);
                break;
            case "i_Show":
                platform.InterstitialShow();
                break;
            case "i_Period":
                m_periodIndex = (m_periodIndex + 1) % Periods.Length;
                platform.InterstitialSetPeriodShow(Periods[m_periodIndex]);
                Log.Info("InterstitialSetPeriodShow = " + Periods[m_periodIndex].ToString(CultureInfo.InvariantCulture));
                break;
            case "r_Show":
                // The callback is kept only when a live NotifierReward exists; the request goes to
                // the client either way.
                platform.RewardShow(false, new OnRewardedNotifier(OnRewarded), "keyTest", "valueTest");
                break;
            case "r_ig_Show":
                platform.RewardShow(true, new OnRewardedNotifier(OnRewarded), "keyTest", "valueTest");
                break;
            case "toast":
                platform.ToastShow(0, "test toast");
                break;
            case "popups_1":
                // The text after the callback is handed back to OnPopupsShow to tell the pop-ups
                // apart. The facade drops the request while an earlier pop-up waits for its
                // answer.
                platform.PopupsShow(new OnPopupsShow(OnPopupsShow), "Test popup 1", "title", "mess", "ok");
                break;
            case "popups_2":
                platform.PopupsShow(new OnPopupsShow(OnPopupsShow), "Test popup 2", "title", "mess", "ok", "cancel");
                break;
            case "popups_3":
                platform.PopupsShow(new OnPopupsShow(OnPopupsShow), "Test popup 3", "title", "mess", "ok", "cancel", "laiter");
                break;
            case "Rate":
                platform.RateApp();
                break;
            case "Site":
                // Needs the ad unit data that start-up loads; without it the facade logs a warning
                // and opens nothing.
                platform.OpenSite(m_urlYourSite ?? "");
                break;
            case "MoreGames":
                platform.MoreGames(m_DeveloperName ?? "");
                break;
            case "TryQuit":
                platform.AppTryQuit((int)App.Language);
                break;
            case "Quit":
                platform.AppQuit();
                break;
            default:
                throw new ArgumentException("The console has no button \"" + _label + "\".", nameof(_label));
        }
    }

    public void OnRewarded(bool _isRewarded, string _key, string _value) =>
        Log.Info((_isRewarded ? "REWARDED FINISH -> key=" : "NOT SHOW REWARDED -> key=") + _key + " value=" + _value);

    public void OnPopupsShow(string _callBackPopupsParams, int _butClick) =>
        Log.Info("OnPopupsShow " + _callBackPopupsParams + " -> button " + _butClick.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Reached through the delegate given to Init. An answer above zero quits, while zero or a
    /// negative one is only logged.
    /// </summary>
    public void OnAppTryQuit(int _answer)
    {
        Log.Info("OnAppTryQuit -> answer " + _answer.ToString(CultureInfo.InvariantCulture));
        if (_answer > 0)
            QPlatform.getInstance.AppQuit();
    }
}
