using Engine.Logging;

namespace Engine;

public sealed partial class EngineRuntime
{
    // Every call into a component, an overlay or a host service's timer goes through here: what it throws is logged
    // and the frame goes on with the others. A static lambda and a value for its state keep the call free of
    // allocation. False when the call threw.
    internal static bool Call<T>(T target, Action<T> call)
    {
        try
        {
            call(target);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
            return false;
        }
    }
}
