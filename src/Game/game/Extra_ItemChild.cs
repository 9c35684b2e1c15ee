/*
 * Remembers two places for a piece and moves it between them: a local position inside the card and
 * a world position in the panel. f_Init must run first, while the piece still stands assembled,
 * because it records the local position from there.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// One piece of an item: its assembled place inside the card (local position at scale 1) and its
/// panel slot on the assembly screen (world position at panel scale).
/// </summary>
[Serializable]
public class Extra_ItemChild
{
    public uint m_id;
    public Transform mh_transItemChild = null!;
    public SpriteRenderer mh_spRen = null!;
    public Vector3 m_oneTwoPos;
    public Vector3 m_threePos;
    public float m_threeScale = 0.5f;
    public PickBox? mh_boxCollider;

    public void f_Init(Transform _panelPreviewItemsChild)
    {
        m_id = uint.Parse(mh_transItemChild.SceneObject.Name, NumberStyles.None, CultureInfo.InvariantCulture);
        m_oneTwoPos = mh_transItemChild.LocalPosition;
        f_InitPosNext(_panelPreviewItemsChild);
        mh_boxCollider = mh_transItemChild.SceneObject.GetComponent<PickBox>();
        if (mh_boxCollider is not null)
            mh_boxCollider.Enabled = false;
    }

    /// <summary>
    /// Takes X and Y from the slot but Z from the piece, so its depth is kept. Call it again when
    /// the slot has moved.
    /// </summary>
    public void f_InitPosNext(Transform _panelPreviewItemsChild)
    {
        var slot = _panelPreviewItemsChild.Position;
        m_threePos = new Vector3(slot.X, slot.Y, mh_transItemChild.Position.Z);
    }

    public void f_SetPosThree() => mh_transItemChild.Position = m_threePos;

    public void f_Set_ScaleThree() => mh_transItemChild.LocalScale = new Vector3(m_threeScale, m_threeScale, 1f);

    /// <summary>
    /// The argument has no effect; the piece returns to the position f_Init recorded.
    /// </summary>
    public void f_SetPosOneTwo(Vector2 _positionOK)
    {
        _ = _positionOK;
        mh_transItemChild.LocalPosition = m_oneTwoPos;
    }

    public void f_Set_ScaleOneTwo() => mh_transItemChild.LocalScale = Vector3.One;
}
