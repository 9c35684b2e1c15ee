namespace Game.Ads;

/// <summary>The phone platforms whose variants of the advertising classes a build uses.</summary>
public enum BuildPlatformKind
{
    Android,
    iOS,
}

/// <summary>Which platform variants this build uses; fixed by the host before the advertising layer starts.</summary>
public static class BuildPlatform
{
    public static BuildPlatformKind Current;

    public static bool IsIOS => Current == BuildPlatformKind.iOS;
}
