using Engine.Core;

namespace Engine.Audio;

/// <summary>A sound; <see cref="Handle"/> is the host's sound data.</summary>
public sealed class AudioClip(string name, float seconds = 0f, object? handle = null)
{
    public string Name { get; } = name;

    public float Seconds { get; } = seconds;

    public object? Handle { get; set; } = handle;

    public override string ToString() => Name;
}

/// <summary>Plays sounds for the host; a host without a sound device plays nothing.</summary>
public interface IAudioOutput
{
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Stops what is playing where it is (true), or lets it go on from there (false).</summary>
    void SetPaused(bool paused)
    {
    }

    /// <summary>Plays a clip over and over, streamed, until <see cref="StopMusic"/>; it takes the place of any music playing.</summary>
    void PlayMusic(AudioClip clip, float volume)
    {
    }

    /// <summary>Ends the music that <see cref="PlayMusic"/> started.</summary>
    void StopMusic()
    {
    }
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public void PlayOneShot(AudioClip clip, float volume)
    {
    }
}

/// <summary>Remembers every sound played and every pause of the output, for tests and the headless host.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<string> Played { get; } = [];

    /// <summary>Each pause (true) and resume (false), in order.</summary>
    public List<bool> Pauses { get; } = [];

    public bool IsPaused { get; private set; }

    /// <summary>The music playing, or null.</summary>
    public string? Music { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume) => Played.Add(clip.Name);

    public void PlayMusic(AudioClip clip, float volume) => Music = clip.Name;

    public void StopMusic() => Music = null;

    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        Pauses.Add(paused);
    }
}

/// <summary>
/// A source of sound on an object; one-shot clips overlap, none cuts another off. A source with a looping
/// <see cref="Clip"/> is the music: it plays from the start of the scene when <see cref="PlayOnAwake"/> says so,
/// and ends with its object.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _playingMusic;

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>The source's own clip, for <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The clip plays over and over (the music) rather than once.</summary>
    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Plays the source's clip: over and over when it loops, otherwise once.</summary>
    public void Play()
    {
        if (Clip is null || Mute)
            return;
        var audio = EngineRuntime.Require().Services.Audio;
        if (Loop)
        {
            audio.PlayMusic(Clip, Volume);
            _playingMusic = true;
        }
        else
        {
            audio.PlayOneShot(Clip, Volume);
        }
    }

    public void Stop()
    {
        if (!_playingMusic)
            return;
        _playingMusic = false;
        EngineRuntime.Current?.Services.Audio.StopMusic();
    }

    protected internal override void Start()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDestroy() => Stop();

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (Mute)
            return;
        EngineRuntime.Require().Services.Audio.PlayOneShot(clip, Volume * volumeScale);
    }
}
