using Engine.Threading;
using QuarnPlugin.Main;

namespace Game.Mediation.iOS;

/// <summary>
/// The iOS client: its requests to the native side do nothing here; native code answers through the four
/// class-wide entry points, which reach the instance and so the facade on the main thread.
/// </summary>
public class ClientiOS : QuietPlatformClient
{
    public static ClientiOS? mc_quarnSdk;

    public ClientiOS(string _quarnAdsAccountId, string _quarnAdsToken, string _packageName, bool _isCOPPA, bool _isTesting) => mc_quarnSdk = this;

    public static void Mono_OnGetInstance() => OnMainThread(() => mc_quarnSdk?.OnGetInstance());

    public static void Mono_OnPopupsShow(int _butClick) => OnMainThread(() => mc_quarnSdk?.OnPopupsShow(_butClick));

    public static void Mono_OnAppTryQuit(int _answer) => OnMainThread(() => mc_quarnSdk?.OnAppTryQuit(_answer));

    /// <summary>Rewards reach the game through the notifiers only.</summary>
    public static void Mono_OnRewarded(bool _isRewarded, string _key, string _value)
    {
    }

    protected override string AdUnitDataName => AdUnitsiOS.QualifiedName;

    public override float BannerGetHeight() => 0f;

    // Native code may call from a thread of its own; the facade runs on the main thread only.
    private static void OnMainThread(Action work) => MainThread.RunOrPost(work);
}
