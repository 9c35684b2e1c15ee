using System.Globalization;
using Engine.Core;
using Engine.Logging;
using static Game.Mediation.Enums;

namespace Game.Mediation;

/// <summary>Receives the mediation plug-in's events for one ad unit type; the base does nothing with them.</summary>
public abstract class Notifier : Component
{
    public EAdUnitType me_adUnitType;

    public virtual void OnLoaded(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice)
    {
    }

    public virtual void OnFailedToLoad(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice, string _messageError)
    {
    }

    public virtual void OnShowing(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice)
    {
    }

    public virtual void OnClicked(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice)
    {
    }

    public virtual void OnClosed(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice)
    {
    }

    public virtual void OnRewarded(EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice, bool _isRewardedComplite, string _key, string _value)
    {
    }

    /// <summary>One event line: the prefix, the network, "___", the price tier, each by value name or, unknown, by number.</summary>
    protected static void LogEvent(string _prefix, EAdNetworkType _adNetworkType, EAdUnitPrice _adUnitPrice, string? _messageError = null)
    {
        var line = _prefix + NameOf(_adNetworkType) + "___" + NameOf(_adUnitPrice);
        if (_messageError is not null)
            line += "messageError : " + _messageError;
        Log.Error(line);
    }

    private static string NameOf<T>(T value)
        where T : struct, Enum =>
        Enum.IsDefined(value) ? value.ToString() : Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
}
