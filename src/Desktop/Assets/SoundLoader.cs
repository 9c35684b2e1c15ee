/*
 * Turns a WAV file into a clip whose length comes from the loaded sound; RaylibAssets caches the
 * result and unloads its voices on disposal.
 */
using Desktop.Audio;
using Engine.Audio;
using Raylib_cs;

namespace Desktop.Assets;

/// <summary>Loads WAV clips once, with their pool of voices, for a ready sound device.</summary>
public static class SoundLoader
{
    public static AudioClip Load(string name, string path)
    {
        if (!File.Exists(path))
            throw new AssetLoadException(path, "the sound file does not exist");
        var sound = Raylib.LoadSound(path);
        // A zero rate is refused here because the length below divides by it.
        if (!Raylib.IsSoundValid(sound) || sound.Stream.SampleRate == 0)
            throw new AssetLoadException(path, "not a readable WAV sound");
        var voices = new Sound[ClipVoices.VoiceCount];
        voices[0] = sound;
        // Aliases share the sample data of voice 0, so it must outlive them.
        for (int i = 1; i < voices.Length; i++)
            voices[i] = Raylib.LoadSoundAlias(sound);
        // The cast keeps fractions: 22050 frames at 44100 Hz give 0.5 seconds, not 0.
        return new AudioClip(name, sound.FrameCount / (float)sound.Stream.SampleRate, new ClipVoices(voices));
    }
}
