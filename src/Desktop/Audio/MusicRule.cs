namespace Desktop.Audio;

/// <summary>What the music's stream is told when what may stop it changes.</summary>
public enum MusicCall
{
    /// <summary>It goes on as it is.</summary>
    None,

    /// <summary>It sounds for the first time, from the start.</summary>
    Play,

    /// <summary>It stops where it is.</summary>
    Pause,

    /// <summary>It goes on from where it stopped.</summary>
    Resume,
}

/// <summary>
/// The music's rule: it sounds only while the game is in front (not away: a minimised or hidden window), the player
/// has not turned it off (M) and nothing holds it (a full-screen ad has the sound). A stream that never sounded
/// starts from the beginning; one that stopped goes on from where it stopped.
/// </summary>
public static class MusicRule
{
    public static bool Sounds(bool away, bool muted, bool held) => !away && !muted && !held;

    /// <summary>The call that brings a stream that is <paramref name="sounding"/> (and has <paramref name="started"/> once) in line with the rule.</summary>
    public static MusicCall Next(bool sounding, bool started, bool away, bool muted, bool held)
    {
        bool sounds = Sounds(away, muted, held);
        if (sounds == sounding)
            return MusicCall.None;
        if (!sounds)
            return MusicCall.Pause;
        return started ? MusicCall.Resume : MusicCall.Play;
    }
}
