using System.Numerics;
using Engine.Core;
using Engine.Layout;
using Engine.Rendering;
using Engine.Scenes;

namespace Game;

/// <summary>The assembly screen: the preview point of the item card and the slot panel at the right edge (kept there on a resize).</summary>
public class C_PanelEquip : Component, IScreenFit
{
    [Required]
    public Transform m_panelEquip = null!;
    [Required]
    public Transform m_itemPreview = null!;
    [Required]
    public Transform m_panelPreview = null!;
    public Transform? m_panelPreviewItemsChild;

    // From the panel's right edge to the furthest the preview point may stand: the panel's art (1.1667 wide), half the
    // card at assembly scale (0.72) and a small gap. On narrow screens the card moves left so the panel never covers it.
    private const float mk_previewToPanel = 1.92f;

    // The preview point as laid out; it only ever moves left of it.
    private float m_previewX = float.NaN;

    protected override void Start()
    {
        Refit();
        f_DisplayPanelEquip(false);
    }

    public void Refit()
    {
        float x0 = Camera.Main!.ScreenToWorldPoint(Vector3.Zero).X;
        var p = m_panelPreview.Position;
        m_panelPreview.Position = new Vector3(-x0, p.Y, p.Z);
        var preview = m_itemPreview.Position;
        if (float.IsNaN(m_previewX))
            m_previewX = preview.X;
        m_itemPreview.Position = new Vector3(MathF.Min(m_previewX, -x0 - mk_previewToPanel), preview.Y, preview.Z);
    }

    public void f_DisplayPanelEquip(bool _flag) => m_panelEquip.SceneObject.SetActive(_flag);
}
