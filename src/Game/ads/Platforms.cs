using Engine.Application;
using Engine.Core;
using Game.Ads.Android;
using Game.Ads.iOS;

namespace Game.Ads;

/// <summary>Picks the platform variants, owns the support bridge and builds the store and site links.</summary>
public static class Platforms
{
    public static IOnSupport? mi_platformSupport;

    public static AdmobPlatform GetPlatformAdmob(SceneObject _objQuarnSDKOnlyAdmob, bool _isTest)
    {
        AdmobPlatform? platform = BuildPlatform.IsIOS
            ? _objQuarnSDKOnlyAdmob.GetComponent<AdmobIdiOS>()
            : _objQuarnSDKOnlyAdmob.GetComponent<AdmobIdAndroid>();
        if (platform is null)
            throw new InvalidOperationException($"\"{_objQuarnSDKOnlyAdmob.Name}\" carries no AdMob identifier component for {BuildPlatform.Current}.");
        return platform.Init(_isTest);
    }

    /// <summary>The support bridge, created on first use; a failed creation is tried again on the next call.</summary>
    public static IOnSupport GetPlatformSupport()
    {
        mi_platformSupport ??= BuildPlatform.IsIOS ? new SupportiOS() : new SupportAndroid();
        return mi_platformSupport;
    }

    /// <summary>The support bridge's figure, or 1090 while no bridge exists; never creates the bridge.</summary>
    public static int GetBannerHeight() => mi_platformSupport?.GetBannerHeight() ?? 1090;

    public static string RateApp(string _appIdentifier) => "market://details?id=" + _appIdentifier;

    public static string OpenSite(string _urlSite, string _appIdentifier) => _urlSite + "/game/" + _appIdentifier;

    public static void MoreGames(string _developerName) => App.OpenUrl("market://search?q=pub:" + _developerName);
}
