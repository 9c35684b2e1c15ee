using Engine.Input;
using Engine.Rendering;

namespace Engine.Gui;

/// <summary>
/// Something the host shows over the scene: a toast, a dialog, an advertisement. A modal overlay takes the
/// input while it is up and the scene gets none. Overlays are stepped on the main thread each frame, topmost first.
/// </summary>
public abstract class Overlay
{
    public abstract bool IsModal { get; }

    /// <summary>Set to have the runtime remove the overlay after this frame.</summary>
    public bool IsClosed { get; protected set; }

    public void Close() => IsClosed = true;

    /// <summary>While it is up it has the sound, as a phone's full-screen ad does: the game's music waits.</summary>
    public virtual bool TakesSound => false;

    /// <summary>Where a player taps to close it, once that button is shown; null while there is none.</summary>
    public virtual Core.RectF? CloseButton => null;

    /// <summary>How many controls a player can press on it now (its close button, or its buttons); a focus walks them.</summary>
    public virtual int ControlCount => CloseButton is null ? 0 : 1;

    /// <summary>Control <paramref name="index"/> (below <see cref="ControlCount"/>) in screen pixels, in the order it reads.</summary>
    public virtual Core.RectF ControlRect(int index) => CloseButton ?? default;

    /// <summary>One frame: <paramref name="input"/> is null when a modal overlay above took it.</summary>
    public abstract void Step(float seconds, InputFrame? input);

    /// <summary>Adds what it shows to the canvas, in screen pixels.</summary>
    public abstract void Draw(DrawList draw, int screenWidth, int screenHeight);
}
