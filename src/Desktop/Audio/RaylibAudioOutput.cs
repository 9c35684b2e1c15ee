using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Plays one-shot clips and the streamed music on the sound device; without a ready device it plays nothing. The
/// music is kept to its rule by <see cref="Music"/>.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // Frames of the music's stream buffer: a third of a second at the music's rate, so a slow frame (a picture
    // uploaded on its first draw) never lets it run dry.
    private const int MusicBufferFrames = 8192;

    // Every clip that has played, so a pause reaches whatever may still be sounding.
    private readonly HashSet<ClipVoices> _played = [];


    private RaylibAudioOutput(bool ready) => Ready = ready;

    public bool Ready { get; private set; }

    /// <summary>The streamed music, held to the music's rule (away, turned off, held by a full-screen ad).</summary>
    public MusicPlayer Music { get; } = new();

    /// <summary>
    /// Opens the sound device on a worker thread (if none is ready the log says so once and the game runs silent):
    /// it needs no window, so it opens while the window does (with a sound server that takes tens of milliseconds). <see cref="PendingDevice.Finish"/> waits for it; nothing
    /// plays or loads before that, so the game does the same whichever thread opened the device.
    /// </summary>
    public static PendingDevice OpenInBackground() =>
        new(Task.Run(() =>
        {
            // A device of an earlier run in this process is closed first.
            s_closing.Wait();
            AlsaErrorSilencer.Run(Raylib.InitAudioDevice);
            return (bool)Raylib.IsAudioDeviceReady();
        }));

    /// <summary>A sound device being opened by <see cref="OpenInBackground"/>.</summary>
    public sealed class PendingDevice(Task<bool> opening)
    {
        /// <summary>The output, once the device is open or known not to be; the log's line is written here, on the caller's thread.</summary>
        public RaylibAudioOutput Finish()
        {
            bool ready = opening.Result;
            if (!ready)
                Log.Warning("No sound device is ready; the game runs silent.");
            return new RaylibAudioOutput(ready);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (Ready && clip.Handle is ClipVoices voices)
        {
            _played.Add(voices);
            voices.Play(volume);
        }
    }

    public void SetPaused(bool paused)
    {
        if (!Ready)
            return;
        foreach (var voices in _played)
        {
            if (paused)
                voices.Pause();
            else
                voices.Resume();
        }
        Music.Away = paused;
    }

    /// <summary>
    /// After the process stood still: a device that went away meanwhile is opened again (or the game goes on silent,
    /// and says so). The window library tells only of a device it closed itself; one the system dropped under it
    /// plays nothing until the library is told, which it is not.
    /// </summary>
    public void AfterStop()
    {
        if (!Ready || Raylib.IsAudioDeviceReady())
            return;
        AlsaErrorSilencer.Run(Raylib.InitAudioDevice);
        if (Raylib.IsAudioDeviceReady())
        {
            Files.HostLog.Info("The sound device was gone after the stop; it is open again.");
            return;
        }
        Ready = false;
        Files.HostLog.Warning("The sound device was gone after the stop and cannot be opened again; the game goes on silent.");
    }

    public void PlayMusic(AudioClip clip, float volume)
    {
        if (!Ready || clip.Handle is not StreamedClip file)
            return;
        StopMusic();
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        var music = Raylib.LoadMusicStream(file.Path);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"The music \"{file.Path}\" cannot be played; the game goes on without it.");
            return;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Music.Start(new RaylibMusicStream(music));
    }

    public void StopMusic() => Music.Stop();

    public void Dispose()
    {
        StopMusic();
        _played.Clear();
        // Closing the device waits for the sound server (over a second with PulseAudio, measured), and nothing is
        // left to play: it closes on a worker thread while the window closes, and the program's end does not wait
        // for it (the server lets go of the stream of a program that has ended). Nothing plays after this.
        if (Ready)
            s_closing = Task.Run(Raylib.CloseAudioDevice);
        Ready = false;
    }

    // The close of the last device, which the next open in this process waits for: the sound device's, not the game's.
    [KeepAcrossReset]
    private static Task s_closing = Task.CompletedTask;
}
