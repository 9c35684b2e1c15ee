using Desktop.Files;
using Engine;

namespace Desktop.Audio;

/// <summary>
/// The music in a window: the player turns it off and on again (remembered in the data folder for the next run; the
/// effects play on), an overlay that takes the sound (a full-screen ad) holds it as a phone's ad does, and each frame
/// feeds its stream.
/// </summary>
public sealed class MusicControl
{
    private readonly MusicPlayer _music;
    private readonly string _dataFolder;

    public MusicControl(MusicPlayer music, string dataFolder)
    {
        _music = music;
        _dataFolder = dataFolder;
        _music.Muted = !MusicSetting.LoadOn(dataFolder);
        if (_music.Muted)
            HostLog.Info(MutedAtStartLine);
    }

    /// <summary>The line a run starts with when an earlier run turned the music off.</summary>
    public const string MutedAtStartLine = "The music is off, as the last run left it (M turns it on).";

    /// <summary>After each frame's step: whether an overlay has the sound, then the stream.</summary>
    public void AfterStep(EngineRuntime runtime)
    {
        _music.Held = runtime.SoundTaken;
        _music.Feed();
    }

    /// <summary>The player's switch (M): off, or on again, and remembered.</summary>
    public void Toggle()
    {
        bool on = _music.Muted;
        _music.Muted = !on;
        MusicSetting.Save(_dataFolder, on);
        HostLog.Info(on ? "Music on (M turns it off)." : "Music off (M turns it back on; the effects still play).");
    }
}
