namespace Desktop.Audio;

/// <summary>The music's stream on the sound device, as <see cref="MusicPlayer"/> drives it.</summary>
public interface IMusicStream
{
    void Play();

    void Pause();

    void Resume();

    /// <summary>Once a frame while it sounds: the stream's buffers are filled from its file.</summary>
    void Feed();

    /// <summary>It stops for good and lets go of its file.</summary>
    void Unload();
}
