namespace Desktop.Input;

/// <summary>
/// One device's part of the input: the mouse, touch, the keyboard, a gamepad. A pointer device says where it points and
/// whether it is down; a key or pad device moves and presses the focus and gives the back key. Every source is in
/// the one list of <see cref="InputSources"/>; a new device is one class of this kind and one line there.
/// </summary>
public interface IInputSource
{
    /// <summary>Takes in what the device did since the last look; called after every read of the window's events (several a frame).</summary>
    void Collect(InputFeed feed);

    /// <summary>Once a frame, before the step: what lasts a frame (a stick held over <paramref name="seconds"/>).</summary>
    void Read(InputFeed feed, float seconds);
}
