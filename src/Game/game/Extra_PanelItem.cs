/*
 * Puts a sprite, a local position and an even scale on one slot in a single call, keeping the last
 * position and scale in fields.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>A sprite slot on a panel.</summary>
[Serializable]
public class Extra_PanelItem
{
    public SpriteRenderer mh_spRen = null!;
    public Transform mh_trans = null!;
    public float m_Scale;
    public Vector2 m_pos;

    public void f_SetData(Sprite _sprite, Vector2 _pos, float _scale)
    {
        mh_spRen.Sprite = _sprite;
        m_pos = _pos;
        // Local Z becomes 0, whatever depth the slot had before.
        mh_trans.LocalPosition = new Vector3(_pos.X, _pos.Y, 0f);
        m_Scale = _scale;
        mh_trans.LocalScale = new Vector3(_scale, _scale, 1f);
    }
}
