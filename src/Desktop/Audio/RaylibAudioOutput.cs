using Engine.Audio;
using Engine.Logging;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>Plays one-shot clips on the sound device; without a ready device it plays nothing.</summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // Every clip that has played, so a pause reaches whatever may still be sounding.
    private readonly HashSet<ClipVoices> _played = [];

    private RaylibAudioOutput(bool ready) => Ready = ready;

    public bool Ready { get; private set; }

    /// <summary>Opens the sound device; if none is ready the log says so once and the game runs silent.</summary>
    public static RaylibAudioOutput Open()
    {
        AlsaErrorSilencer.Run(Raylib.InitAudioDevice);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready)
            Log.Warning("No sound device is ready; the game runs silent.");
        return new RaylibAudioOutput(ready);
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
    }

    public void Dispose()
    {
        _played.Clear();
        if (Ready)
            Raylib.CloseAudioDevice();
        Ready = false;
    }
}
