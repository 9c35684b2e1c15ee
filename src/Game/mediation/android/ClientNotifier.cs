using Engine.Core;
using Game.Platform;
using static Game.Mediation.Enums;

namespace Game.Mediation.Android;

/// <summary>
/// The notifier proxy of Android: registers itself with the plug-in for its ad unit type and passes the
/// plug-in's event calls on to its notifier component, on the main thread.
/// </summary>
public class ClientNotifier : JavaProxy, IOnNotifier
{
    public JavaObject? mc_notifierSDK;
    public Notifier mc_notifierClient;

    public ClientNotifier(Notifier _notifier, EAdUnitType _adUnitType)
        : base(Utils.IOnNotifier)
    {
        mc_notifierClient = _notifier;
        mc_notifierSDK = JavaBridge.CallStaticObject(Utils.NotifierAdUnitType, "AddNotifier" + _adUnitType, this);
    }

    // Events for a notifier whose object is gone have nobody to reach.
    private Notifier? Client => Objects.IsAlive(mc_notifierClient) ? mc_notifierClient : null;

    public void OnLoaded(int _adNetworkType, int _adUnitPrice) =>
        Client?.OnLoaded((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice);

    public void OnFailedToLoad(int _adNetworkType, int _adUnitPrice, string _messageError) =>
        Client?.OnFailedToLoad((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice, _messageError);

    public void OnShowing(int _adNetworkType, int _adUnitPrice) =>
        Client?.OnShowing((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice);

    public void OnClicked(int _adNetworkType, int _adUnitPrice) =>
        Client?.OnClicked((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice);

    public void OnClosed(int _adNetworkType, int _adUnitPrice) =>
        Client?.OnClosed((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice);

    public void OnRewarded(int _adNetworkType, int _adUnitPrice, bool _isRewardedComplite, string _key, string _value) =>
        Client?.OnRewarded((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice, _isRewardedComplite, _key, _value);
}
