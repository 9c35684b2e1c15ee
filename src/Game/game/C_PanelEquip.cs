using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Game;

/// <summary>The assembly screen: the preview point of the item card and the slot panel at the right edge.</summary>
public class C_PanelEquip : Component
{
    [Required]
    public Transform m_panelEquip = null!;
    [Required]
    public Transform m_itemPreview = null!;
    [Required]
    public Transform m_panelPreview = null!;
    public Transform? m_panelPreviewItemsChild;

    protected override void Start()
    {
        float x0 = Camera.Main!.ScreenToWorldPoint(Vector3.Zero).X;
        var p = m_panelPreview.Position;
        m_panelPreview.Position = new Vector3(-x0, p.Y, p.Z);
        f_DisplayPanelEquip(false);
    }

    public void f_DisplayPanelEquip(bool _flag) => m_panelEquip.SceneObject.SetActive(_flag);
}
