using static Game.Mediation.Enums;

namespace Game.Mediation.iOS;

/// <summary>The notifier proxy of iOS: it takes its notifier and ad unit type and does nothing with events.</summary>
public class ClientNotifier : IOnNotifier
{
    public object? mc_notifierSDK;
    public Notifier? mc_notifierClient;

    public ClientNotifier(Notifier _notifier, EAdUnitType _adUnitType)
    {
    }

    public void OnLoaded(int _adNetworkType, int _adUnitPrice)
    {
    }

    public void OnFailedToLoad(int _adNetworkType, int _adUnitPrice, string _messageError)
    {
    }

    public void OnShowing(int _adNetworkType, int _adUnitPrice)
    {
    }

    public void OnClicked(int _adNetworkType, int _adUnitPrice)
    {
    }

    public void OnClosed(int _adNetworkType, int _adUnitPrice)
    {
    }

    public void OnRewarded(int _adNetworkType, int _adUnitPrice, bool _isRewardedComplite, string _key, string _value)
    {
    }
}
