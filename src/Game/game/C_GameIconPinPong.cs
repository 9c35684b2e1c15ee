using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;

namespace Game;

/// <summary>Rocks an icon back and forth for as long as it exists.</summary>
public class C_GameIconPinPong : Component
{
    public float m_dist = 5.5f;
    public float moveSpeed = 2.1f;
    public float rot = 3.4f;
    public Vector3 m_rot;
    public Transform? m_trans;

    protected override void Start() => m_trans = Transform;

    protected override void Update()
    {
        float z = -MathUtil.PingPong(moveSpeed * Time.GameTime, m_dist) * rot;
        m_trans!.EulerAngles = new Vector3(m_rot.X, m_rot.Y, z);
        m_rot.Z = z;
    }
}
