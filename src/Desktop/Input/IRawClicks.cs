namespace Desktop.Input;

/// <summary>The window system's own count of left-button presses and releases, which sees clicks too quick for Raylib's state.</summary>
internal interface IRawClicks : IDisposable
{
    /// <summary>Presses and releases counted since the last call.</summary>
    (int Presses, int Releases) Drain();
}
