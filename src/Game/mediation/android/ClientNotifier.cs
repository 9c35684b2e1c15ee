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

    // Every event goes on to the notifier, whose object may be gone: it still writes its line, and a reward
    // notifier that is gone calls nobody back.
    private Notifier Client => mc_notifierClient;

    public void OnLoaded(int _adNetworkType, int _adUnitPrice) =>
        Client.OnLoaded((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice);

    public void OnFailedToLoad(int _adNetworkType, int _adUnitPrice, string _messageError) =>
        Client.OnFailedToLoad((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice, _messageError);

    public void OnShowing(int _adNetworkType, int _adUnitPrice) =>
        Client.OnShowing((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice);

    public void OnClicked(int _adNetworkType, int _adUnitPrice) =>
        Client.OnClicked((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice);

    public void OnClosed(int _adNetworkType, int _adUnitPrice) =>
        Client.OnClosed((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice);

    public void OnRewarded(int _adNetworkType, int _adUnitPrice, bool _isRewardedComplite, string _key, string _value) =>
        Client.OnRewarded((EAdNetworkType)_adNetworkType, (EAdUnitPrice)_adUnitPrice, _isRewardedComplite, _key, _value);
}
