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

    public void PlayOneShot(AudioClip clip, float volume) => Played.Add(clip.Name);

    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        Pauses.Add(paused);
    }
}

/// <summary>A source of sound on an object; one-shot clips overlap, none cuts another off.</summary>
public sealed class AudioSource : Component
{
    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (Mute)
            return;
        EngineRuntime.Require().Services.Audio.PlayOneShot(clip, Volume * volumeScale);
    }
}
