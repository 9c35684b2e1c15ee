using Engine.Core;

namespace Engine;

/// <summary>The application in the background and back, as a phone app is: components hear it, sounds stop, time stands still.</summary>
public sealed partial class EngineRuntime
{
    /// <summary>The application is in the background: frames stand still until it comes back.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>How often the application has gone to the background in this run (a replay records each time).</summary>
    public long Pauses { get; private set; }

    /// <summary>
    /// The application goes to the background (minimised, hidden) or comes back, as a phone app does. Every
    /// component of an active object hears it through <see cref="Component.OnApplicationPause"/>, in creation
    /// order; sounds stop on the way out and go on from where they were on the way back. Nothing else runs in
    /// between: <see cref="Step"/> leaves the clock, routines, delayed calls and posted work where they are.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused)
            return;
        IsPaused = paused;
        if (paused)
            Pauses++;
        if (!paused)
            Services.Audio.SetPaused(false);
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_components);
        foreach (var c in _componentBuffer)
        {
            if (!c.Awoken || c.SceneObject.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
                continue;
            Call((c, paused), static s => s.c.OnApplicationPause(s.paused));
        }
        if (paused)
            Services.Audio.SetPaused(true);
    }
}
