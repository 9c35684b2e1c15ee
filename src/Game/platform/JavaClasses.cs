namespace Game.Platform;

/// <summary>Java names the engine itself defines.</summary>
public static class JavaClasses
{
    /// <summary>The engine's player activity class; its static field <see cref="CurrentActivityField"/> holds the running activity.</summary>
    public const string PlayerActivity = "com.puzzlepals.engine.PlayerActivity";

    public const string CurrentActivityField = "currentActivity";

    /// <summary>The Java class every activity derives from.</summary>
    public const string Activity = "android.app.Activity";
}
