using Engine;
using Engine.Timing;
using Game.Mediation.iOS;

namespace Desktop.StandIns.Mediation;

/// <summary>
/// The native side of the mediation plug-in on iOS, for the desktop. The iOS client sends nothing across, so
/// this side only calls the client's four entry points: it reports ready a moment (engine clock) after a
/// client appears, and answers a pop-up, the quit dialog or a reward when asked (from the optional panel of
/// buttons, or from code). Every call leaves from a thread of its own; the entry points hand it to the main thread.
/// </summary>
public sealed class DesktopIosMediation
{
    private readonly EngineRuntime _runtime;
    private readonly HostTimers _timers;
    private ClientiOS? _seen;
    private long _clientsSeen;

    /// <param name="showPanel">Show a row of buttons with which a person answers as the native side would.</param>
    public DesktopIosMediation(EngineRuntime runtime, bool showPanel = true)
    {
        _runtime = runtime;
        _timers = runtime.Scheduler.AddHostTimers(WatchForClient);
        if (showPanel)
        {
            Panel = new IosNativePanel(this, runtime);
            runtime.ShowOverlay(Panel);
        }
    }

    /// <summary>How long the native side takes to report ready after the client appears, in game seconds.</summary>
    public float ReadySeconds { get; init; } = 0.5f;

    public IosNativePanel? Panel { get; }

    /// <summary>How many times the native side has reported ready.</summary>
    public int ReadyReports { get; private set; }

    /// <summary>The pressed button of a pop-up, through "Mono_OnPopupsShow".</summary>
    public void AnswerPopup(int butClick) => _runtime.MainThread.RunElsewhere(() => ClientiOS.Mono_OnPopupsShow(butClick));

    /// <summary>The answer of the quit dialog, through "Mono_OnAppTryQuit".</summary>
    public void AnswerQuit(int answer) => _runtime.MainThread.RunElsewhere(() => ClientiOS.Mono_OnAppTryQuit(answer));

    /// <summary>A reward result, through "Mono_OnRewarded".</summary>
    public void Rewarded(bool isRewarded, string key, string value) =>
        _runtime.MainThread.RunElsewhere(() => ClientiOS.Mono_OnRewarded(isRewarded, key, value));

    /// <summary>Reports ready now, through "Mono_OnGetInstance".</summary>
    public void ReportReady()
    {
        ReadyReports++;
        _runtime.MainThread.RunElsewhere(ClientiOS.Mono_OnGetInstance);
    }

    /// <summary>Once a frame: a new client hears ready after a moment; a newer one before that takes its place.</summary>
    private void WatchForClient()
    {
        var client = ClientiOS.mc_quarnSdk;
        if (client is null || client == _seen)
            return;
        _seen = client;
        long seen = ++_clientsSeen;
        _timers.After(ReadySeconds, () =>
        {
            if (seen == _clientsSeen)
                ReportReady();
        });
    }
}
