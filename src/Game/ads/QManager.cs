using Engine;
using Engine.Core;

namespace Game.Ads;

/// <summary>The base of the front door: forwards every advertising operation.</summary>
public partial class QManager : Component
{
    public void RateApp() => Log.Info("RateApp");

    public void OpenSite() => Log.Info("OpenSite");

    public void InterstitialShow()
    {
    }

    public void AppTryQuit() => App.Quit();
}
