using System.Numerics;
using Engine.Gui;
using Engine.Input;

namespace Engine;

/// <summary>
/// Overlays over the scene (ads, dialogs): each frame they take the input topmost first, and a modal one keeps it
/// from those below and from the scene.
/// </summary>
public sealed partial class EngineRuntime
{
    private readonly List<Overlay> _overlays = [];
    private readonly List<Overlay> _overlayBuffer = [];

    public IReadOnlyList<Overlay> Overlays => _overlays;

    /// <summary>The input the scene sees (blank while a modal overlay is up).</summary>
    public InputFrame SceneInput { get; } = new();

    /// <summary>Where the current touch went down, for GUI presses.</summary>
    public Vector2 TouchDownPosition { get; private set; }

    public bool HasModalOverlay => AnyOverlayUp(static o => o.IsModal);

    /// <summary>An overlay that is up has the sound (<see cref="Overlay.TakesSound"/>), so the music waits.</summary>
    public bool SoundTaken => AnyOverlayUp(static o => o.TakesSound);

    private bool AnyOverlayUp(Func<Overlay, bool> which)
    {
        foreach (var o in _overlays)
        {
            if (!o.IsClosed && which(o))
                return true;
        }
        return false;
    }

    /// <summary>Shows an overlay; called from another thread, it is shown between frames.</summary>
    public void ShowOverlay(Overlay overlay) => MainThread.RunOrPost(() => _overlays.Add(overlay));

    private void RouteInput()
    {
        InputFrame? remaining = _hostInput;
        _overlayBuffer.Clear();
        _overlayBuffer.AddRange(_overlays);
        for (int i = _overlayBuffer.Count - 1; i >= 0; i--)
        {
            var overlay = _overlayBuffer[i];
            if (overlay.IsClosed)
                continue;
            // An overlay that throws is closed, so it cannot keep the game behind it from its input.
            if (!Call((overlay, FrameSeconds, remaining), static s => s.overlay.Step(s.FrameSeconds, s.remaining)))
                overlay.Close();
            // Also on the frame it closes: the tap or key that closed it was its own.
            if (overlay.IsModal)
                remaining = null;
        }
        // A touch that went down on an overlay is not the scene's, so no GUI button behind it takes it as a press.
        if (_hostInput.TouchDown)
            TouchDownPosition = remaining is { TouchDown: true } ? _hostInput.TouchPosition : new Vector2(float.NaN);
        _overlays.RemoveAll(static o => o.IsClosed);
        SceneInput.CopyFrom(_hostInput);
        if (remaining is null)
            SceneInput.Blank();
    }
}
