using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Desktop.Demo;

/// <summary>Turns its object about the view axis at a steady rate (the demo scene's motion).</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 90f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, DegreesPerSecond * Time.FrameSeconds);
}
