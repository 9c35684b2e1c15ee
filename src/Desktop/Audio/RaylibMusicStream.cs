using Raylib_cs;

namespace Desktop.Audio;

/// <summary>A looping music stream of Raylib's.</summary>
public sealed class RaylibMusicStream(Music music) : IMusicStream
{
    public void Play() => Raylib.PlayMusicStream(music);

    public void Pause() => Raylib.PauseMusicStream(music);

    public void Resume() => Raylib.ResumeMusicStream(music);

    // The loop comes round inside the stream.
    public void Feed() => Raylib.UpdateMusicStream(music);

    public void Unload()
    {
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
    }
}
