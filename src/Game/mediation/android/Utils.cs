using Game.Platform;

namespace Game.Mediation.Android;

/// <summary>The Java names of the native mediation plug-in, and the engine's player activity class.</summary>
public static class Utils
{
    /// <summary>The plug-in's main class; its static "Init" creates the instance.</summary>
    public const string QuarnSDK = "com.quarnads.quarnplugin.QuarnSDK";

    /// <summary>The Java callback interface that <see cref="ClientAndroid"/> implements.</summary>
    public const string IOnQuarnSDK = "com.quarnads.quarnplugin.IOnQuarnSDK";

    /// <summary>The class that registers notifier proxies.</summary>
    public const string NotifierAdUnitType = "com.quarnads.quarnplugin.NotifierAdUnitType";

    /// <summary>The Java callback interface of notifier proxies.</summary>
    public const string IOnNotifier = "com.quarnads.quarnplugin.IOnNotifier";

    /// <summary>The engine's player activity class, from which the current activity is read.</summary>
    public const string PlayerActivity = JavaClasses.PlayerActivity;

    /// <summary>Its static field holding the running activity.</summary>
    public const string CurrentActivity = JavaClasses.CurrentActivityField;
}
