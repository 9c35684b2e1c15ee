/*
 * Declares what the ad layer asks of the native bridge, of which Platforms creates one on first
 * use and keeps it; pop-up requests carry the delegate for their answer.
 */
namespace Game.Ads;

/// <summary>The native support bridge as the ad manager sees it.</summary>
public interface IOnSupport
{
    /// <summary>
    /// Platforms.GetBannerHeight returns this once a bridge exists, and 1090 before that.
    /// </summary>
    int GetBannerHeight();

    void SetCallback(OnAppTryQuit _onAppTryQuit);

    void ToastShow(int _showTime, string _message);

    void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes);

    void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo);

    void PopupsShow(OnPopupsShow _onPopupsShow, string _callBackParams, string _title, string _mess, string _butYes, string _butNo, string _butLaiter);

    void AppTryQuit(int _systemLanguage);

    void OnPopupsShow(int _butClick);

    void OnAppTryQuit(int _answer);
}
