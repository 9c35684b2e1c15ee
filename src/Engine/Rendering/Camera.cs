using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. <see cref="HalfHeight"/> world units span half the screen's
/// height. Screen points are pixels with the origin at the top left and y growing downward.
/// </summary>
public sealed class Camera : Component
{
    public float HalfHeight { get; set; } = 1f;

    public Color Background { get; set; } = new(0.2f, 0.2f, 0.25f, 1f);

    /// <summary>
    /// The narrowest and widest aspect (width / height) the scene is laid out for; 0 is no bound. A window outside the
    /// range shows the scene in a centred game area at the nearest aspect of the range.
    /// </summary>
    public float MinAspect { get; set; }

    public float MaxAspect { get; set; }

    /// <summary>The first camera of the scene.</summary>
    public static Camera? Main => EngineRuntime.Current?.MainCamera;

    private float PixelsPerUnit => EngineRuntime.Require().ScreenHeight / (2f * HalfHeight);

    /// <summary>The world point under a screen point, <paramref name="screen"/>.Z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var rt = EngineRuntime.Require();
        var eye = Transform.Position;
        float ppu = PixelsPerUnit;
        float x = eye.X + ((screen.X - (rt.ScreenWidth / 2f)) / ppu);
        float y = eye.Y - ((screen.Y - (rt.ScreenHeight / 2f)) / ppu);
        return new Vector3(x, y, eye.Z + screen.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var rt = EngineRuntime.Require();
        var eye = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(((world.X - eye.X) * ppu) + (rt.ScreenWidth / 2f), (rt.ScreenHeight / 2f) - ((world.Y - eye.Y) * ppu));
    }

    /// <summary>The ray from the camera plane through a screen point, along +z.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Ray(origin, Vector3.UnitZ);
    }

    protected internal override void Awake() => SceneObject.OwnRuntime.RegisterCamera(this);
}
