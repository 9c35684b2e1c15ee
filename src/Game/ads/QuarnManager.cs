namespace Game.Ads;

/// <summary>The front door of the advertising layer.</summary>
public class QuarnManager : QManager
{
    public static QuarnManager? mc_this;

    /// <summary>The first read creates the layer and yields nothing; later reads yield the instance.</summary>
    public static QuarnManager? getInstance
    {
        get
        {
            if (mc_this is not null)
                return mc_this;
            mc_this = Engine.Core.SceneObject.Create("_QuarnManager").AddComponent<QuarnManager>();
            Engine.Core.Objects.KeepAcrossLoads(mc_this.SceneObject);
            return null;
        }
    }
}
