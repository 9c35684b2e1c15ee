using System.Numerics;
using Engine.Core;
using Engine.Layout;
using Engine.Rendering;

namespace Game;

/// <summary>Moves an object to a screen edge: 1 upper centre, 3 middle left, 5 middle right, 7 lower centre; again after a resize.</summary>
public class C_BorderAuto : Component, IScreenFit
{
    public int me_position;

    protected override void Start() => Refit();

    public void Refit()
    {
        float x0 = Camera.Main!.ScreenToWorldPoint(Vector3.Zero).X;
        var p = Transform.Position;
        Transform.Position = me_position switch
        {
            1 => new Vector3(p.X, 1f, p.Z),
            3 => new Vector3(x0, p.Y, p.Z),
            5 => new Vector3(-x0, p.Y, p.Z),
            7 => new Vector3(p.X, -1f, p.Z),
            _ => p,
        };
    }
}
