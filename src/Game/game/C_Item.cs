using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;

namespace Game;

/// <summary>One item card: where it stands in its location and its pieces.</summary>
public class C_Item : Component
{
    [Required]
    public Transform mh_trans = null!;
    public Vector2 m_posOne;
    public float m_oneScale;
    public float m_twoScale = 1f;
    public List<Extra_ItemChild> ml_extraItemChild = [];
    public bool m_isInit;

    // The card's place in its location as laid out, so its world place can follow the location's fit to the screen.
    private Vector3 m_localPosOne;

    /// <summary>Deals piece i to slot i; the first call also records the card's and pieces' place in the location.</summary>
    public void f_Init(List<Transform> _panelPreviewItemsChild)
    {
        if (!m_isInit)
        {
            var p = mh_trans.Position;
            m_posOne = new Vector2(p.X, p.Y);
            m_oneScale = mh_trans.LocalScale.X;
            m_localPosOne = mh_trans.LocalPosition;
            for (int i = 0; i < ml_extraItemChild.Count; i++)
                ml_extraItemChild[i].f_Init(_panelPreviewItemsChild[i]);
            m_isInit = true;
        }
        else
        {
            for (int i = 0; i < ml_extraItemChild.Count; i++)
                ml_extraItemChild[i].f_InitPosNext(_panelPreviewItemsChild[i]);
        }
    }

    public void f_Display(bool _flag) => SceneObject.SetActive(_flag);

    public int f_Click_GetIdItem() => int.Parse(Name.AsSpan(5), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public void f_GoToEquipScene(Vector3 _itemPreview)
    {
        f_FitToPreview(_itemPreview);
        // On the assembly screen only the pieces are picked; the card's own box would hide those lying over it.
        if (SceneObject.GetComponent<PickBox>() is PickBox own)
            own.Enabled = false;
        foreach (var piece in ml_extraItemChild)
        {
            piece.f_SetPosThree();
            piece.f_Set_ScaleThree();
            if (piece.mh_boxCollider is not null)
                piece.mh_boxCollider.Enabled = true;
        }
    }

    public void f_GoToLocaScene()
    {
        if (SceneObject.GetComponent<PickBox>() is PickBox own)
            own.Enabled = true;
        mh_trans.Position = new Vector3(m_posOne.X, m_posOne.Y, mh_trans.Position.Z);
        mh_trans.LocalScale = new Vector3(m_oneScale, m_oneScale, 1f);
        foreach (var piece in ml_extraItemChild)
        {
            piece.mh_transItemChild.LocalPosition = piece.m_oneTwoPos;
            if (piece.mh_boxCollider is not null)
                piece.mh_boxCollider.Enabled = false;
        }
    }

    /// <summary>
    /// The card at the preview point at its assembly scale. The location's squeeze is taken out of its scale, so the
    /// picture is not distorted and each piece's place is the card's position plus its assembled local position,
    /// where the drop test looks for it.
    /// </summary>
    public void f_FitToPreview(Vector3 _itemPreview)
    {
        mh_trans.Position = new Vector3(_itemPreview.X, _itemPreview.Y, mh_trans.Position.Z);
        var parent = mh_trans.Parent?.LossyScale ?? Vector3.One;
        mh_trans.LocalScale = new Vector3(m_twoScale / parent.X, m_twoScale / parent.Y, 1f);
    }

    /// <summary>The card's place in the location, taken again from the location as it is fitted now.</summary>
    public void f_RefitPlaceInLocation()
    {
        if (!m_isInit)
            return;
        var parent = mh_trans.Parent;
        var world = parent is null ? m_localPosOne : Vector3.Transform(m_localPosOne, parent.LocalToWorld);
        m_posOne = new Vector2(world.X, world.Y);
    }
}
