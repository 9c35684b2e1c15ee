/*
 * Forwards each request by name to a Java object that the constructor creates with this instance
 * as its listener; answers arrive as calls to OnPopupsShow and OnAppTryQuit. The PopupsShow
 * overloads store the callback and its parameter, and OnPopupsShow hands that parameter back with
 * the clicked button. There is one pending slot, so a second popup requested before the first is
 * answered replaces its callback. The quit callback is set through SetCallback and stays
 * registered after an answer.
 */
using Game.Platform;

namespace Game.Ads.Android;

/// <summary>The support bridge of Android: requests go to the native support plug-in, answers come back through its Java interface.</summary>
public class SupportAndroid : JavaProxy, IOnSupport
{
    public const string SupportClass = "com.quarnplugin.support.Support";
    public const string QuitClass = "com.quarnplugin.support.Quit";
    public const string SupportInterface = "com.quarnplugin.support.IOnSupport";

    public JavaObject mc_support;
    public OnAppTryQuit? mDel_onAppTryQuit;
    public OnPopupsShow? mDel_onPopupsShow;
    public string? m_callBackPopupsParams;

    public SupportAndroid()
        : base(SupportInterface)
    {
        var activity = JavaBridge.CurrentActivity();
        // Passing this instance lets the plug-in call back, which relies on the base constructor
        // having already received the Java interface name.
        mc_support = JavaBridge.New(SupportClass, activity, this);
    }

    public int GetBannerHeight() => mc_support.CallInt("GetBannerHeight");

    public void SetCallback(OnAppTryQuit _onAppTryQuit) => mDel_onAppTryQuit = _onAppTryQuit;

    public void ToastShow(int _showTime, string _message) => mc_support.Call("ToastShow", _showTime, _message);

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes)
    {
        // Stored before the native call, so an answer that arrives while that call is still
        // running finds its callback.
        SetPending(_onPopupsShow, _callBackParams);
        mc_support.Call("PopupsShow", _title, _mess, _butYes);
    }

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo)
    {
        SetPending(_onPopupsShow, _callBackParams);
        mc_support.Call("PopupsShow", _title, _mess, _butYes, _butNo);
    }

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo, string _butLaiter)
    {
        SetPending(_onPopupsShow, _callBackParams);
        mc_support.Call("PopupsShow", _title, _mess, _butYes, _butNo, _butLaiter);
    }

    public void AppTryQuit(int _systemLanguage) => mc_support.Call("AppTryQuitShow", _systemLanguage);

    public void OnPopupsShow(int _butClick)
    {
        var callback = mDel_onPopupsShow;
        // Nothing is pending after a popup has been answered, so a repeated answer ends here.
        if (callback is null)
            return;
        // Cleared before the call so an answer given from inside the callback is not delivered twice.
        mDel_onPopupsShow = null;
        callback(m_callBackPopupsParams ?? "", _butClick);
    }

    public void OnAppTryQuit(int _answer) => mDel_onAppTryQuit?.Invoke(_answer);

    /// <summary>The plug-in's quit step; the caller quits the application right after.</summary>
    public static void Quit() => JavaBridge.New(QuitClass);

    private void SetPending(OnPopupsShow _onPopupsShow, string _callBackParams)
    {
        mDel_onPopupsShow = _onPopupsShow;
        m_callBackPopupsParams = _callBackParams;
    }
}
