using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Timing;

namespace Game;

/// <summary>The star burst: 34 to 54 stars, at most one a frame, from a turning emitter.</summary>
public class C_PushStar : Component
{
    public List<C_Star> mlc_starOR = [];
    [Required]
    public Transform mh_itemPreviewStar = null!;
    public float m_period;
    public int m_count;
    public bool m_isStart;

    private static readonly Vector3 mk_turnAxis = Vector3.Normalize(new Vector3(0f, 0f, 89f));

    public void f_Start()
    {
        m_count = GameRandom.Range(34, 55);
        m_isStart = true;
    }

    /// <summary>
    /// The stars still flying go with the assembly screen that showed them: they would otherwise wait, hidden with it,
    /// and fly on under the next item's opening. While the screen is up, every star lives its 2.1 s.
    /// </summary>
    public void f_ClearStars()
    {
        var stars = mh_itemPreviewStar.Children;
        for (int i = stars.Count - 1; i >= 0; i--)
        {
            if (stars[i].SceneObject.GetComponent<C_Star>() is not null)
                Objects.Destroy(stars[i].SceneObject);
        }
    }

    protected override void Update()
    {
        if (!m_isStart)
            return;
        float dt = Time.FrameSeconds;
        m_period -= dt;
        if (m_period < 0f)
        {
            m_count--;
            // At 60 frames a second a wait of 0.013 ends on the next frame and one of 0.034 on the
            // third.
            m_period = GameRandom.Range(0.013f, 0.034f);
            var template = mlc_starOR[GameRandom.Range(0, mlc_starOR.Count)];
            var star = Objects.Instantiate(template.SceneObject, mh_itemPreviewStar.Position, Quaternion.Identity);
            star.Transform.SetParent(mh_itemPreviewStar, keepWorld: true);
            if (m_count == 0)
            {
                m_isStart = false;
                m_period = 0f;
            }
        }
        mh_itemPreviewStar.Rotate(mk_turnAxis, 34.5f * dt);
    }
}
