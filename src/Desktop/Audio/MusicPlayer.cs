namespace Desktop.Audio;

/// <summary>
/// The music playing now, if any, kept to <see cref="MusicRule"/>: whenever the window goes away or comes back, the
/// player turns it off or on, or something takes the sound or gives it back, the stream is paused, started or
/// resumed; it is fed once a frame only while it sounds.
/// </summary>
public sealed class MusicPlayer
{
    private IMusicStream? _stream;
    private bool _sounding;
    private bool _started;
    private bool _away;
    private bool _muted;
    private bool _held;

    /// <summary>The window is minimised or hidden: the game is paused.</summary>
    public bool Away
    {
        get => _away;
        set
        {
            _away = value;
            Apply();
        }
    }

    /// <summary>The player turned the music off (M); the effects still play.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Apply();
        }
    }

    /// <summary>Something else has the sound (a full-screen ad): the music waits.</summary>
    public bool Held
    {
        get => _held;
        set
        {
            _held = value;
            Apply();
        }
    }

    /// <summary>Whether the music is sounding now.</summary>
    public bool Sounding => _stream is not null && _sounding;

    /// <summary>Takes <paramref name="stream"/> as the music, in place of any playing; it sounds at once if the rule lets it.</summary>
    public void Start(IMusicStream stream)
    {
        Stop();
        _stream = stream;
        _sounding = false;
        _started = false;
        Apply();
    }

    public void Stop()
    {
        if (_stream is null)
            return;
        _stream.Unload();
        _stream = null;
        _sounding = false;
    }

    /// <summary>Once a frame: feeds the stream while it sounds.</summary>
    public void Feed()
    {
        if (Sounding)
            _stream!.Feed();
    }

    private void Apply()
    {
        if (_stream is null)
            return;
        switch (MusicRule.Next(_sounding, _started, _away, _muted, _held))
        {
            case MusicCall.Play:
                _stream.Play();
                _started = true;
                _sounding = true;
                break;
            case MusicCall.Resume:
                _stream.Resume();
                _sounding = true;
                break;
            case MusicCall.Pause:
                _stream.Pause();
                _sounding = false;
                break;
        }
    }
}
