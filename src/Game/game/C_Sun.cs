using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Game;

/// <summary>The selection glow on the location or item that is open and next to play.</summary>
public class C_Sun : Component
{
    public void f_DisplayShow(Vector3 _pos)
    {
        Transform.Position = _pos + new Vector3(0f, 0f, 0.3f);
        SceneObject.SetActive(true);
    }

    public void f_DisplayHide() => SceneObject.SetActive(false);

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, -55f * Time.FrameSeconds);
}
