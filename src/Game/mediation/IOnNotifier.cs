namespace Game.Mediation;

/// <summary>What the native side calls on a notifier proxy; network and price arrive as plain numbers.</summary>
public interface IOnNotifier
{
    void OnLoaded(int _adNetworkType, int _adUnitPrice);

    void OnFailedToLoad(int _adNetworkType, int _adUnitPrice, string _messageError);

    void OnShowing(int _adNetworkType, int _adUnitPrice);

    void OnClicked(int _adNetworkType, int _adUnitPrice);

    void OnClosed(int _adNetworkType, int _adUnitPrice);

    void OnRewarded(int _adNetworkType, int _adUnitPrice, bool _isRewardedComplite, string _key, string _value);
}
