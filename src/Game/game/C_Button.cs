using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Game;

/// <summary>A tappable button: a short press animation, then its action by a named-method call.</summary>
public class C_Button : Component
{
    public C_Enums.Button me_button;
    public SceneObject? m_objParent;
    public string m_method = "";

    public const float mk_pressSeconds = 0.13f;

    public void f_Click(SceneObject _objParent, string _method)
    {
        m_objParent = _objParent;
        m_method = _method;
        StartRoutine("Click");
    }

    /// <summary>A press whose screen goes away before it is done ends there: its action never runs.</summary>
    public IEnumerator Click()
    {
        Transform.LocalScale = new Vector3(0.95f, 0.95f, 1f);
        try
        {
            yield return new WaitSeconds(mk_pressSeconds);
        }
        finally
        {
            // A press cut short leaves the button at its own size.
            Transform.LocalScale = new Vector3(1f, 1f, 1f);
        }
        m_objParent?.SendMessage(m_method, me_button);
    }
}
