using Desktop.StandIns.JavaBridge;
using Engine;
using Engine.Application;
using Game.Platform;

namespace Desktop.StandIns.Support;

/// <summary>
/// The desktop version of the native support plug-in, registered with the desktop Java bridge as
/// "com.quarnplugin.support.Support", "com.quarnplugin.support.Quit" and the interface
/// "com.quarnplugin.support.IOnSupport". Toasts and dialogs are drawn in the window; the answers are
/// given from a thread of their own and reach the game on the main thread.
/// </summary>
public sealed class DesktopSupportPlugin
{
    public const string SupportClass = "com.quarnplugin.support.Support";
    public const string QuitClass = "com.quarnplugin.support.Quit";
    public const string CallbackInterface = "com.quarnplugin.support.IOnSupport";

    /// <summary>Code of the second (negative) button of a pop-up.</summary>
    public const int CancelCode = SupportDialogs.CancelCode;

    /// <summary>Code of the escape (back) key in a pop-up and in the quit dialog.</summary>
    public const int BackKeyCode = SupportDialogs.BackKeyCode;

    private readonly EngineRuntime _runtime;
    private readonly DesktopJavaBridge _bridge;

    public DesktopSupportPlugin(EngineRuntime runtime, DesktopJavaBridge bridge)
    {
        _runtime = runtime;
        _bridge = bridge;
        var s = JavaType.String;
        bridge.Register(JavaClassDefinition.Interface(CallbackInterface)
            .InterfaceMethod("OnPopupsShow", JavaResult.Void, JavaType.Int)
            .InterfaceMethod("OnAppTryQuit", JavaResult.Void, JavaType.Int));
        bridge.Register(new JavaClassDefinition(SupportClass)
            .Constructor([JavaType.Object(JavaClasses.Activity), JavaType.Object(CallbackInterface)], args => new Instance(this, (JavaProxy)args[1]!))
            .Method<Instance>("GetBannerHeight", JavaResult.Int, [], (self, _) => BannerHeight())
            .Method<Instance>("ToastShow", JavaResult.Void, [JavaType.Int, s], (self, a) => ShowToast((int)a[0]!, (string?)a[1] ?? ""))
            .Method<Instance>("PopupsShow", JavaResult.Void, [s, s, s], (self, a) => self.Popup(a))
            .Method<Instance>("PopupsShow", JavaResult.Void, [s, s, s, s], (self, a) => self.Popup(a))
            .Method<Instance>("PopupsShow", JavaResult.Void, [s, s, s, s, s], (self, a) => self.Popup(a))
            .Method<Instance>("AppTryQuitShow", JavaResult.Void, [JavaType.Int], (self, a) => self.QuitDialog((int)a[0]!)));
        bridge.Register(new JavaClassDefinition(QuitClass)
            .Constructor([], _ => QuitNow()));
    }

    /// <summary>
    /// The plug-in's banner height: the 50-pixel test banner of a 720-pixel-high window, scaled to the
    /// window's height, in pixels.
    /// </summary>
    public int BannerHeight() => Math.Max(1, (int)MathF.Round(50f * _runtime.ScreenHeight / 720f));

    private object? ShowToast(int showTime, string message)
    {
        ToastOverlay.Show(_runtime, message, ToastOverlay.SecondsFor(showTime));
        return null;
    }

    private object QuitNow()
    {
        App.Quit();
        return new object();
    }

    /// <summary>An answer leaves from a thread of its own, as the phone's plug-in answers.</summary>
    private void AnswerLater(JavaProxy callback, string method, int code) =>
        _runtime.MainThread.RunElsewhere(() => _bridge.CallProxy(callback, method, code));

    /// <summary>The peer of one constructed "Support" object: the game's callback proxy.</summary>
    private sealed class Instance(DesktopSupportPlugin plugin, JavaProxy callback)
    {
        public object? Popup(object?[] a)
        {
            SupportDialogs.ShowPopup(plugin._runtime, a, code => plugin.AnswerLater(callback, "OnPopupsShow", code));
            return null;
        }

        public object? QuitDialog(int systemLanguage)
        {
            SupportDialogs.ShowQuit(plugin._runtime, systemLanguage, code => plugin.AnswerLater(callback, "OnAppTryQuit", code));
            return null;
        }
    }
}
