using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;

namespace Game;

/// <summary>
/// Covers the screen, calls a method by name on a target while it is fully covered, then uncovers it.
/// Covering and uncovering each take about 0.83 s.
/// </summary>
public class C_Fader : Component
{
    [Required]
    public SpriteRenderer m_spRen = null!;
    public SceneObject? m_objParent;
    public string m_funName = "";
    public bool m_isOn;
    public float m_step;

    public const float mk_speed = 1.21f;

    public void f_Start(SceneObject _objParent, string _funName)
    {
        m_objParent = _objParent;
        m_funName = _funName;
        m_step = 0f;
        m_isOn = true;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        float a = Time.FrameSeconds * mk_speed;
        var c = m_spRen.Color;
        if (m_isOn)
        {
            m_step += a;
            m_spRen.Color = c.WithAlpha(m_step);
            if (m_step > 1f)
            {
                m_objParent?.SendMessage(m_funName);
                m_isOn = false;
            }
        }
        else
        {
            m_step -= a;
            m_spRen.Color = c.WithAlpha(m_step);
            if (m_step <= 0f)
                SceneObject.SetActive(false);
        }
    }
}
