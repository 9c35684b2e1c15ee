using Engine.Application;
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;

namespace Game.Ads;

/// <summary>The front door of the advertising layer; its first read creates the whole layer.</summary>
public class QuarnManager : QManager
{
    /// <summary>A reward-callback shape offered to games.</summary>
    public delegate void delegateOnReward(bool _isFinish, string _key, string _value);

    public static QuarnManager? mc_this;

    /// <summary>
    /// The singleton. The read that creates the advertising layer returns null, so the game can tell the
    /// first start of the process from every later one.
    /// </summary>
    public static QuarnManager? getInstance
    {
        get
        {
            if (Objects.IsAlive(mc_this))
                return mc_this;
            App.SleepTimeout = App.NeverSleep;

            var manager = Objects.Instantiate(RequireTemplate("_QuarnManager"));
            manager.Name = "_QuarnManager";
            Objects.KeepAcrossLoads(manager);
            mc_this = manager.GetComponent<QuarnManager>()
                ?? throw new InvalidOperationException("The resource template \"_QuarnManager\" carries no QuarnManager.");
            Log.Warning("Create " + manager.Name + " ...");

            var sdk = Objects.Instantiate(RequireTemplate("_QuarnSDKOnlyAdmob"));
            sdk.Name = "_QuarnSDKOnlyAdmob";
            Objects.KeepAcrossLoads(sdk);
            var admob = sdk.GetComponent<QuarnSDKOnlyAdmob>()
                ?? throw new InvalidOperationException("The resource template \"_QuarnSDKOnlyAdmob\" carries no QuarnSDKOnlyAdmob.");
            admob.Init(new OnAppTryQuit(mc_this.OnAppTryQuit));
            Log.Warning("Create " + sdk.Name + " ...");
            return null;
        }
    }

    public void OnAppTryQuit(int _answer)
    {
        if (_answer < 0)
        {
            Log.Error("pressed the button \"Esc\"");
        }
        else if (_answer == 0)
        {
            Log.Error("pressed the button \"Continue\"");
        }
        else
        {
            Log.Error("pressed the button \"Exit\"");
            AppQuit();
        }
    }

    private static SceneObject RequireTemplate(string name) =>
        Templates.Load(name) ?? throw new InvalidOperationException("The resource template \"" + name + "\" is missing.");
}
