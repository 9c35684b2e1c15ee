/*
 * Keeps the support calls entirely in managed code. PopupsShow only records the callback and its
 * parameter, and OnPopupsShow delivers them once when it is called with a button number. A quit
 * request runs the registered delegate before AppTryQuit returns, so SetCallback has to come
 * first.
 */
namespace Game.Ads.iOS;

/// <summary>The support bridge of iOS: no native code; the quit request answers "exit" at once.</summary>
public class SupportiOS : IOnSupport
{
    public object? mc_support;
    public OnAppTryQuit? mDel_onAppTryQuit;
    public OnPopupsShow? mDel_onPopupsShow;
    public string? m_callBackPopupsParams;

    public int GetBannerHeight() => 1090;

    public void SetCallback(OnAppTryQuit _onAppTryQuit) => mDel_onAppTryQuit = _onAppTryQuit;

    public void ToastShow(int _showTime, string _message)
    {
    }

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes) =>
        SetPending(_onPopupsShow, _callBackParams);

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo) =>
        SetPending(_onPopupsShow, _callBackParams);

    public void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo, string _butLaiter) =>
        SetPending(_onPopupsShow, _callBackParams);

    /// <summary>
    /// The language is ignored and 1 is passed straight on; with no callback set, the request has
    /// no effect.
    /// </summary>
    public void AppTryQuit(int _systemLanguage) => OnAppTryQuit(1);

    public void OnPopupsShow(int _butClick)
    {
        var callback = mDel_onPopupsShow;
        if (callback is null)
            return;
        // Cleared before the call, so a popup requested from inside the callback keeps its own
        // pending entry.
        mDel_onPopupsShow = null;
        callback(m_callBackPopupsParams ?? "", _butClick);
    }

    public void OnAppTryQuit(int _answer) => mDel_onAppTryQuit?.Invoke(_answer);

    private void SetPending(OnPopupsShow _onPopupsShow, string _callBackParams)
    {
        mDel_onPopupsShow = _onPopupsShow;
        m_callBackPopupsParams = _callBackParams;
    }
}
