using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Timing;

namespace Game;

/// <summary>A lock icon on a location button or an item card, with its wobble.</summary>
public class C_Lock : Component
{
    public int m_idLock;
    [Required]
    public SceneObject mh_Lock = null!;
    public bool m_moving;

    public int f_GetLockId() => m_idLock;

    public void f_CheckLock(bool _flag) => mh_Lock.SetActive(_flag);

    public Vector3 f_GetPos() => Transform.Position;

    public void f_MovingLock()
    {
        if (!m_moving)
            StartRoutine("PinPong");
    }

    public IEnumerator PinPong()
    {
        m_moving = true;
        const float distance = 5.5f;
        const float speed = 5.5f;
        const float amplitude = 13f;
        var baseRotation = Vector3.Zero;
        float step = 0f;
        var icon = mh_Lock.Transform;
        try
        {
            do
            {
                step += Time.FrameSeconds * 5.5f;
                float z = -MathUtil.PingPong(speed * step, distance) * amplitude;
                icon.EulerAngles = baseRotation + new Vector3(0f, 0f, z) + new Vector3(0f, 0f, 15f);
                if (step > 4f)
                {
                    float angle = icon.EulerAngles.Z;
                    if (angle < 5f || angle > 355f)
                        step = 10f;
                }
                yield return null;
            }
            while (step < 5.5f);
        }
        finally
        {
            // Also when the wobble is cut short (its screen goes away): the icon stands upright and the
            // lock can wobble again.
            icon.EulerAngles = Vector3.Zero;
            m_moving = false;
        }
    }
}
