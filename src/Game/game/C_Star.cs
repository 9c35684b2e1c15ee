using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Timing;

namespace Game;

/// <summary>One star of a burst: jumps off with a random impulse, spins and is gone 2.1 s later.</summary>
public class C_Star : Component
{
    public Vector3 m_angel;

    public const float mk_lifeSeconds = 2.1f;

    public static float f_GetPos() => GameRandom.Range(-0.21f, 0.21f);

    public static float f_AngelRot() => GameRandom.Range(1, 55);

    public static float f_getForward() => GameRandom.Range(0, 2) == 0 ? 1f : -1f;

    public static float f_Angel() => GameRandom.Range(0f, 2f);

    // The 2.1 s count from the moment the star is made, not from its first frame.
    protected override void Awake() => Objects.Destroy(SceneObject, mk_lifeSeconds);

    protected override void Start()
    {
        float x = f_GetPos();
        float y = f_GetPos();
        Transform.Translate(new Vector3(x, y, 0f));
        float ax = f_AngelRot();
        float ay = f_AngelRot();
        float az = f_AngelRot();
        m_angel = new Vector3(ax, ay, az);
        int c = GameRandom.Range(0, 2);
        float s = f_getForward();
        Vector3 impulse;
        if (c == 1)
        {
            float m = f_Angel();
            float t = f_getForward();
            impulse = new Vector3(s * m, t, 0f);
        }
        else
        {
            float t = f_getForward();
            float m = f_Angel();
            impulse = new Vector3(s, m * t, 0f);
        }
        GetComponent<PhysicsBody>()?.AddImpulse(impulse);
    }

    protected override void Update() => Transform.Rotate(Vector3.Normalize(m_angel), 233f * Time.FrameSeconds);
}
