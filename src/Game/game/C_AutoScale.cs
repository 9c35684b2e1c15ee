using System.Numerics;
using Engine.Core;
using Engine.Layout;
using Engine.Scenes;

namespace Game;

/// <summary>Shrinks or grows the menu's icon group and the location screens with the screen's aspect ratio; again after a resize.</summary>
public class C_AutoScale : Component, IScreenFit
{
    [Required]
    public Transform mh_transMenuIconLevel = null!;
    public Transform[] mhl_transGameLoca = [];

    protected override void Start() => Refit();

    public void Refit()
    {
        float r = Screen.Width / (float)Screen.Height;
        float k = (1.77875f - r) / 0.4454166f;
        float s1 = 1f - (0.13f * k);
        float s2 = 1f - (0.21f * k);
        mh_transMenuIconLevel.LocalScale = new Vector3(s1, s1, mh_transMenuIconLevel.LocalScale.Z);
        foreach (var loca in mhl_transGameLoca)
            loca.LocalScale = new Vector3(s2, s1, loca.LocalScale.Z);
    }
}
