using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// One sound clip and a few aliases of it that share its samples, played round-robin so a second play never cuts
/// the first off. Only when every voice is busy does the oldest one start over.
/// </summary>
public sealed class ClipVoices(Sound[] voices)
{
    public const int VoiceCount = 4;

    private readonly Sound[] _voices = voices;
    private readonly bool[] _paused = new bool[voices.Length];
    private int _next;

    public void Play(float volume)
    {
        int pick = _next;
        for (int i = 0; i < _voices.Length; i++)
        {
            int k = (_next + i) % _voices.Length;
            if (!Raylib.IsSoundPlaying(_voices[k]))
            {
                pick = k;
                break;
            }
        }
        _next = (pick + 1) % _voices.Length;
        Raylib.SetSoundVolume(_voices[pick], Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(_voices[pick]);
    }

    /// <summary>Stops the voices that are playing where they are.</summary>
    public void Pause()
    {
        for (int k = 0; k < _voices.Length; k++)
        {
            if (Raylib.IsSoundPlaying(_voices[k]))
            {
                Raylib.PauseSound(_voices[k]);
                _paused[k] = true;
            }
        }
    }

    /// <summary>Lets the voices that <see cref="Pause"/> stopped go on from where they were.</summary>
    public void Resume()
    {
        for (int k = 0; k < _voices.Length; k++)
        {
            if (_paused[k])
                Raylib.ResumeSound(_voices[k]);
            _paused[k] = false;
        }
    }

    /// <summary>Aliases first, then the clip that owns the samples.</summary>
    public void Unload()
    {
        for (int i = _voices.Length - 1; i >= 1; i--)
            Raylib.UnloadSoundAlias(_voices[i]);
        Raylib.UnloadSound(_voices[0]);
    }
}
