using QuarnPlugin.Main;
using static Game.Mediation.Enums;

namespace Game.Mediation.Dummy;

/// <summary>
/// The placeholder client, for where no native plug-in exists: requests do nothing, and only what reaches it
/// is answered.
/// </summary>
public class ClientDummy : QuietPlatformClient
{
    public static object? mc_quarnSdk;

    public ClientDummy(string _quarnAdsAccountId, string _quarnAdsToken, string _packageName, bool _isCOPPA, bool _isTesting)
    {
    }

    /// <summary>Registers nothing: there is no plug-in to register a notifier with.</summary>
    public static void ClientNotifier(Notifier _notifier, EAdUnitType _adUnitType)
    {
    }

    protected override string AdUnitDataName => AdUnitsAndroid.QualifiedName;

    public override float BannerGetHeight() => 0.089f;
}
