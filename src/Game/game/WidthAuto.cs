using System.Numerics;
using Engine;
using Engine.Core;

namespace Game;

/// <summary>Stretches an object's width with the screen's aspect ratio, once.</summary>
public class WidthAuto : Component
{
    protected override void Start()
    {
        float r = Screen.Width / (float)Screen.Height;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(r / 1.77778f, s.Y, s.Z);
    }
}
