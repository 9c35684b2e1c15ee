namespace Desktop.Replay;

/// <summary>
/// The application went to the background (a minimised window) before frame <paramref name="Frame"/> (counted from 0),
/// and came back before it, or stayed away because it was closing.
/// </summary>
public readonly record struct ReplayPause(long Frame, bool Resumed);
