/*
 * Writes each interstitial event as one line through LogEvent, at error level whatever the event;
 * no callback to the game is involved.
 */
using static Game.Mediation.Enums;

namespace Game.Mediation;

/// <summary>Logs the interstitial events of the mediation plug-in.</summary>
public class NotifierInterstitial : Notifier
{
    /// <summary>
    /// The type has to be known once AddComponent returns, since QPlatform passes it to the proxy
    /// it registers next.
    /// </summary>
    public NotifierInterstitial() => me_adUnitType = EAdUnitType._INTERSTITIAL;

    public override void OnLoaded(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierInterstitial___OnLoaded___", _adNetworkType, _adUnitPrice);

    /// <summary>
    /// LogEvent takes null to mean that there is no message part, so a missing text is passed as
    /// empty to keep the failure line in its usual form.
    /// </summary>
    public override void OnFailedToLoad(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice, string _messageError) =>
        LogEvent("_NotifierInterstitial___OnFailedToLoad___", _adNetworkType, _adUnitPrice, _messageError ?? "");

    public override void OnShowing(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierInterstitial___OnShowing___", _adNetworkType, _adUnitPrice);

    public override void OnClicked(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierInterstitial___OnClicked___", _adNetworkType, _adUnitPrice);

    public override void OnClosed(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice) =>
        LogEvent("_NotifierInterstitial___OnClosed___", _adNetworkType, _adUnitPrice);
}
