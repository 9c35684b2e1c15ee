using Desktop.Files;
using Desktop.Input;
using Desktop.StandIns.AdOverlays;
using Engine;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// The music in a window: M turns it off and on again (remembered in the data folder for the next run; the effects
/// play on), a full-screen ad holds it as a phone's ad takes the sound, and each frame feeds its stream.
/// </summary>
public sealed class MusicControl
{
    public const KeyboardKey MuteKey = KeyboardKey.M;

    private readonly RaylibAudioOutput _audio;
    private readonly string _dataFolder;

    public MusicControl(RaylibAudioOutput audio, string dataFolder)
    {
        _audio = audio;
        _dataFolder = dataFolder;
        _audio.MusicMuted = !MusicSetting.LoadOn(dataFolder);
        if (_audio.MusicMuted)
            HostLog.Info(MutedAtStartLine);
    }

    /// <summary>The line a run starts with when an earlier run turned the music off.</summary>
    public const string MutedAtStartLine = "The music is off, as the last run left it (M turns it on).";

    /// <summary>After each frame's step: the key (as the window's input read it this frame), the ads, the stream.</summary>
    public void AfterStep(DeviceInput device, EngineRuntime runtime)
    {
        if (device.WasPressed(MuteKey))
            Toggle();
        _audio.MusicHeld = FullScreenAdShown(runtime);
        _audio.UpdateMusic();
    }

    /// <summary>After the process stood still (a stop, a sleep): the sound device is looked at again; the music goes on from where it was.</summary>
    public void AfterResume() => _audio.AfterStop();

    /// <summary>Whether a full-screen ad (an interstitial or a rewarded video) is up.</summary>
    public static bool FullScreenAdShown(EngineRuntime runtime)
    {
        var overlays = runtime.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            if (overlays[i] is FullScreenAdOverlay { IsClosed: false })
                return true;
        }
        return false;
    }

    private void Toggle()
    {
        bool on = _audio.MusicMuted;
        _audio.MusicMuted = !on;
        MusicSetting.Save(_dataFolder, on);
        HostLog.Info(on ? "Music on (M turns it off)." : "Music off (M turns it back on; the effects still play).");
    }
}
