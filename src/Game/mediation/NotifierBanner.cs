/*
 * Writes each banner event as one line through LogEvent, which logs at error level even for
 * ordinary events such as a load.
 */
using static Game.Mediation.Enums;

namespace Game.Mediation;

/// <summary>Logs the banner events of the mediation plug-in.</summary>
public class NotifierBanner : Notifier
{
    /// <summary>
    /// Set in the constructor because QPlatform reads the type straight after AddComponent, when it
    /// registers the notifier.
    /// </summary>
    public NotifierBanner() => me_adUnitType = EAdUnitType._BANNER;

    public override void OnLoaded(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierBanner___OnLoaded___", _adNetworkType, _adUnitPrice);

    /// <summary>
    /// A null message becomes an empty one, so the line still gets its "messageError : " part,
    /// which LogEvent leaves out for null.
    /// </summary>
    public override void OnFailedToLoad(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice, string _messageError) =>
        LogEvent("_NotifierBanner___OnFailedToLoad___", _adNetworkType, _adUnitPrice, _messageError ?? "");

    public override void OnShowing(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierBanner___OnShowing___", _adNetworkType, _adUnitPrice);

    public override void OnClicked(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierBanner___OnClicked___", _adNetworkType, _adUnitPrice);

    public override void OnClosed(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierBanner___OnClosed___", _adNetworkType, _adUnitPrice);
}
