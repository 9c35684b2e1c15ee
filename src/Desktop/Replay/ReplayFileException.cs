namespace Desktop.Replay;

/// <summary>A replay file that cannot be played: missing, foreign, of another version, or damaged. The message is one line.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
