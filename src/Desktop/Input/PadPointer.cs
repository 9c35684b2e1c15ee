using System.Numerics;

namespace Desktop.Input;

/// <summary>
/// The pad's free pointer: the right stick moves it, in screen heights a second, slowly at first and faster the longer
/// the stick is held, so a small child can aim and still cross the screen. It is shown only while it is used: a
/// mouse move, a touch or a press that moves the focus hides it again.
/// </summary>
public sealed class PadPointer
{
    /// <summary>Below this push the stick is at rest (pads seldom rest at exactly 0).</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Screen heights a second at full push, at first and after <see cref="RampSeconds"/> of pushing.</summary>
    public const float StartSpeed = 0.35f;
    public const float TopSpeed = 1.1f;
    public const float RampSeconds = 0.8f;

    private float _pushedFor;

    public Vector2 Position { get; private set; }

    public bool Shown { get; private set; }

    /// <summary>The south button is down as the touch at the pointer.</summary>
    public bool Held { get; internal set; }

    /// <summary>The window's size the pointer keeps inside (set each frame by the sources).</summary>
    public Vector2 Screen { get; set; } = new(1280f, 720f);

    /// <summary>One frame of the stick: <paramref name="push"/> from -1 to 1 on each axis (y downwards).</summary>
    public void Move(Vector2 push, float seconds)
    {
        float amount = push.Length();
        if (amount < DeadZone || seconds <= 0f)
        {
            _pushedFor = 0f;
            return;
        }
        if (!Shown)
        {
            Shown = true;
            Position = Screen / 2f;
        }
        _pushedFor += seconds;
        // A gentle curve: half a push is a quarter of the speed, so small moves are fine ones.
        float response = (amount - DeadZone) / (1f - DeadZone);
        response = MathF.Min(1f, response * response);
        float ramp = MathF.Min(1f, _pushedFor / RampSeconds);
        float speed = (StartSpeed + ((TopSpeed - StartSpeed) * ramp)) * Screen.Y;
        var step = Vector2.Normalize(push) * (response * speed * seconds);
        Position = Vector2.Clamp(Position + step, Vector2.Zero, Screen - Vector2.One);
    }

    public void Hide()
    {
        if (Held)
            return;
        Shown = false;
        _pushedFor = 0f;
    }
}
