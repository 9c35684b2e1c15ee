using System.Numerics;

namespace Engine.Core;

/// <summary>Creating, copying, keeping and destroying objects in the current runtime.</summary>
public static class Objects
{
    /// <summary>True for a live object; a destroyed object counts as absent.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(Component? component) => component is not null && !component.SceneObject.IsDestroyed;

    public static SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        EngineRuntime.Require().Instantiate(original, position, rotation, parent);

    /// <summary>Copies the object that carries a component and returns the copy's component of that type.</summary>
    public static T Instantiate<T>(T original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        where T : Component =>
        Instantiate(original.SceneObject, position, rotation, parent).GetComponent<T>()!;

    public static void Destroy(SceneObject obj, float delaySeconds = 0f) => EngineRuntime.Require().Destroy(obj, delaySeconds);

    /// <summary>Keeps an object (its whole tree) across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => EngineRuntime.Require().KeepAcrossLoads(obj);

    /// <summary>The first live object with that name, or null.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var o in EngineRuntime.Require().Objects)
        {
            if (!o.IsDestroyed && o.Name == name)
                return o;
        }
        return null;
    }
}
