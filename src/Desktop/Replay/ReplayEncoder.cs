using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Engine.Input;

namespace Desktop.Replay;

/// <summary>
/// Writes frames and checks as replay records into a growing buffer. A frame that repeats the one before (same
/// time step, size, position and held touch, no press, release, key or close) is counted into a run of quiet
/// frames, so an idle minute at a fixed step takes a few bytes. Nothing is allocated per frame but the buffer's growth.
/// </summary>
public sealed class ReplayEncoder
{
    private byte[] _buffer = new byte[4096];
    private int _length;
    private long _quiet;
    private bool _any;
    private float _seconds;
    private int _width;
    private int _height;
    private Vector2 _position;
    private bool _held;

    public long Frames { get; private set; }

    /// <summary>Bytes written so far.</summary>
    public int Length => _length;

    public void Add(ReplayFrame frame) =>
        Add(frame.Seconds, frame.Width, frame.Height, frame.TouchPosition, frame.TouchDown, frame.TouchHeld, frame.TouchUp, frame.CloseRequested, frame.Keys);

    public void Add(float seconds, int width, int height, InputFrame input) =>
        Add(seconds, width, height, input.TouchPosition, input.TouchDown, input.TouchHeld, input.TouchUp, input.CloseRequested, input.KeysPressed);

    public void Add(float seconds, int width, int height, Vector2 position, bool down, bool held, bool up, bool close, IReadOnlyList<KeyCode> keys)
    {
        Frames++;
        byte flags = 0;
        // Bitwise equality: a replay must give back the very same float, NaN and -0 included.
        if (!_any || BitConverter.SingleToInt32Bits(seconds) != BitConverter.SingleToInt32Bits(_seconds))
            flags |= ReplayFormat.HasSeconds;
        if (!_any || !SameBits(position, _position))
            flags |= ReplayFormat.HasPosition;
        if (!_any || width != _width || height != _height)
            flags |= ReplayFormat.HasSize;
        if (down)
            flags |= ReplayFormat.TouchDown;
        if (held)
            flags |= ReplayFormat.TouchHeld;
        if (up)
            flags |= ReplayFormat.TouchUp;
        if (close)
            flags |= ReplayFormat.CloseRequested;
        if (keys.Count > 0)
            flags |= ReplayFormat.HasKeys;
        _any = true;
        if ((flags & ~ReplayFormat.TouchHeld) == 0 && held == _held)
        {
            _quiet++;
            return;
        }
        FlushQuiet();
        Byte(ReplayFormat.Frame);
        Byte(flags);
        if ((flags & ReplayFormat.HasSeconds) != 0)
            Single(seconds);
        if ((flags & ReplayFormat.HasPosition) != 0)
        {
            Single(position.X);
            Single(position.Y);
        }
        if ((flags & ReplayFormat.HasKeys) != 0)
        {
            Count((ulong)keys.Count);
            for (int i = 0; i < keys.Count; i++)
                Count((ulong)(uint)keys[i]);
        }
        if ((flags & ReplayFormat.HasSize) != 0)
        {
            Count((ulong)(uint)width);
            Count((ulong)(uint)height);
        }
        _seconds = seconds;
        _position = position;
        _width = width;
        _height = height;
        _held = held;
    }

    /// <summary>The application went to the background before the next frame, and came back or stayed away.</summary>
    public void AddPause(bool resumed)
    {
        FlushQuiet();
        Byte(ReplayFormat.Pause);
        Byte(resumed ? (byte)1 : (byte)0);
    }

    /// <summary>The state at the end of the frame added last.</summary>
    public void AddCheck(ReplayState state)
    {
        FlushQuiet();
        Byte(ReplayFormat.Check);
        Count((ulong)state.LogLines);
        UInt64(state.LogSum);
        Count((ulong)state.AnalyticsEvents);
        UInt64(state.AnalyticsSum);
        UInt64(state.RecordSum);
    }

    /// <summary>The whole file: magic, version, the run's settings, the records so far, the end and the checksum.</summary>
    public byte[] ToFile(ReplayRun run)
    {
        var header = new ReplayEncoder();
        header.Bytes(ReplayFormat.Magic);
        Span<byte> version = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(version, ReplayFormat.Version);
        header.Bytes(version);
        var pairs = run.ToPairs();
        header.Count((ulong)pairs.Count);
        foreach (var (key, value) in pairs)
        {
            header.Text(key);
            header.Text(value);
        }
        var tail = new ReplayEncoder();
        if (_quiet > 0)
        {
            tail.Byte(ReplayFormat.QuietRun);
            tail.Count((ulong)_quiet);
        }
        tail.Byte(ReplayFormat.End);
        tail.Count((ulong)Frames);
        var file = new byte[header._length + _length + tail._length + 8];
        header._buffer.AsSpan(0, header._length).CopyTo(file);
        _buffer.AsSpan(0, _length).CopyTo(file.AsSpan(header._length));
        tail._buffer.AsSpan(0, tail._length).CopyTo(file.AsSpan(header._length + _length));
        int body = file.Length - 8;
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(body), Fnv.Add(Fnv.Start, file.AsSpan(0, body)));
        return file;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private void FlushQuiet()
    {
        if (_quiet == 0)
            return;
        Byte(ReplayFormat.QuietRun);
        Count((ulong)_quiet);
        _quiet = 0;
    }

    private Span<byte> Room(int bytes)
    {
        if (_length + bytes > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
        var span = _buffer.AsSpan(_length, bytes);
        _length += bytes;
        return span;
    }

    private void Byte(byte b) => Room(1)[0] = b;

    private void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Room(bytes.Length));

    private void Single(float f) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), f);

    private void UInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Room(8), v);

    private void Count(ulong v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    private void Text(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        Count((ulong)bytes.Length);
        Bytes(bytes);
    }
}
