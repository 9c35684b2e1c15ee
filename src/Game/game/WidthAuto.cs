using System.Numerics;
using Engine.Core;
using Engine.Layout;

namespace Game;

/// <summary>Stretches an object's width with the screen's aspect ratio; again after a resize.</summary>
public class WidthAuto : Component, IScreenFit
{
    protected override void Start() => Refit();

    public void Refit()
    {
        float r = Screen.Width / (float)Screen.Height;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(r / 1.77778f, s.Y, s.Z);
    }
}
