using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Engine.Input;
using Engine.Storage;

namespace Desktop.Replay;

/// <summary>A replay read back: the run's options, every frame, the checks recorded after some of them and the pauses between them.</summary>
public sealed class ReplayFile
{
    // A replay is small; anything far larger is not one of ours and is not read into memory.
    private const long MaxBytes = 256L * 1024 * 1024;

    public ReplayFile(ReplayRun run, IReadOnlyList<ReplayFrame> frames, IReadOnlyList<ReplayCheck> checks, IReadOnlyList<ReplayPause>? pauses = null)
    {
        Run = run;
        Frames = frames;
        Checks = checks;
        Pauses = pauses ?? [];
    }

    public ReplayRun Run { get; }

    public IReadOnlyList<ReplayFrame> Frames { get; }

    /// <summary>In frame order; a frame without one showed the same as the check before it.</summary>
    public IReadOnlyList<ReplayCheck> Checks { get; }

    /// <summary>In frame order: where the application went to the background and whether it came back.</summary>
    public IReadOnlyList<ReplayPause> Pauses { get; }

    /// <summary>The file of this replay (frames and checks encoded again).</summary>
    public byte[] Encode()
    {
        var encoder = new ReplayEncoder();
        int next = 0;
        int pause = 0;
        for (int f = 0; f < Frames.Count; f++)
        {
            while (pause < Pauses.Count && Pauses[pause].Frame == f)
                encoder.AddPause(Pauses[pause++].Resumed);
            encoder.Add(Frames[f]);
            while (next < Checks.Count && Checks[next].Frame == f + 1)
                encoder.AddCheck(Checks[next++].State);
        }
        return encoder.ToFile(Run);
    }

    /// <summary>
    /// Reads a replay; a missing, foreign, newer or damaged file is a <see cref="ReplayFileException"/> with one line.
    /// A link is followed (a replay is only read); a folder, a pipe or a device is refused without being opened,
    /// since reading one would wait for ever or fill the memory.
    /// </summary>
    public static ReplayFile Load(string path)
    {
        byte[]? bytes;
        try
        {
            var target = SafeFile.FollowForReading(path, out var kind);
            var problem = kind switch
            {
                FileKind.Missing => $"The replay \"{path}\" does not exist.",
                FileKind.Directory => $"\"{path}\" is a folder, not a replay.",
                FileKind.Link => $"\"{path}\" is a link that leads to no file, not a replay.",
                _ => null,
            };
            if (problem is not null)
                throw new ReplayFileException(problem);
            // An empty file and a pipe or a device look alike without opening them, and neither is a replay.
            if (kind == FileKind.EmptyOrSpecial)
                throw new ReplayFileException($"\"{path}\" is empty or not a regular file (a pipe or a device), not a replay.");
            bytes = SafeFile.ReadBounded(target, MaxBytes, out _, out var refusal);
            if (refusal is not null)
                throw new ReplayFileException($"\"{path}\" is not a replay of this game ({refusal}).");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"The replay \"{path}\" cannot be read: {ex.Message}");
        }
        return Parse(bytes ?? [], path);
    }

    public static ReplayFile Parse(byte[] bytes, string path)
    {
        var magic = ReplayFormat.Magic;
        if (bytes.Length < magic.Length + 2 || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new ReplayFileException($"\"{path}\" is not a replay of this game.");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(magic.Length));
        if (version != ReplayFormat.Version)
            throw new ReplayFileException($"The replay \"{path}\" has version {version}; this program plays version {ReplayFormat.Version}.");
        if (bytes.Length < magic.Length + 2 + 8
            || Fnv.Add(Fnv.Start, bytes.AsSpan(0, bytes.Length - 8)) != BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8)))
            throw new ReplayFileException($"The replay \"{path}\" is damaged (its checksum does not match; it may be cut short).");
        var reader = new Reader(bytes, magic.Length + 2, bytes.Length - 8, path);
        try
        {
            return Read(ref reader, path);
        }
        catch (ReplayFileException)
        {
            throw;
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException or DecoderFallbackException)
        {
            throw reader.Damaged();
        }
    }

    // A header holds a dozen settings; a later version may add some, never thousands.
    private const int MaxPairs = 256;

    private static ReplayFile Read(ref Reader r, string path)
    {
        long pairCount = r.Count();
        if (pairCount > MaxPairs)
            throw r.Damaged();
        var pairs = new Dictionary<string, string>();
        for (long i = 0; i < pairCount; i++)
            pairs[r.Text()] = r.Text();
        var run = ReplayRun.FromPairs(pairs, path);
        // The frames stay encoded in the file's bytes (a playback reads them in order); kept are the points every
        // few thousand frames where reading can start, so what a replay holds in memory stays a small multiple of its file.
        // Read twice: once to check every record and count the checks and pauses, then to keep them in arrays of
        // that size, so that nothing grows past what the file holds.
        var counting = r;
        var (checkCount, pauseCount, startCount, _) = Walk(ref counting, null, null, null);
        var checks = new ReplayCheck[checkCount];
        var pauses = new int[pauseCount];
        var starts = new FrameCursor[startCount];
        int frames = Walk(ref r, checks, pauses, starts).Frames;
        return new ReplayFile(run, new FrameList(r.Bytes, r.End, path, frames, starts), checks, new PauseList(pauses));
    }

    /// <summary>Reads the records after the header: checks each one, and fills the arrays when given; returns the counts.</summary>
    private static (int Checks, int Pauses, int Starts, int Frames) Walk(ref Reader r, ReplayCheck[]? checks, int[]? pauses, FrameCursor[]? starts)
    {
        var last = default(FrameBase);
        int frames = 0, checkCount = 0, pauseCount = 0, startCount = 0;
        long lastPause = -1;
        while (true)
        {
            int at = r.Position;
            byte tag = r.Byte();
            switch (tag)
            {
                case ReplayFormat.Frame:
                    if (frames >= ReplayFormat.MaxFrames)
                        throw r.Damaged();
                    if (frames % FrameList.Stride == 0)
                    {
                        if (starts is not null)
                            starts[startCount] = new FrameCursor(at, frames, last, 0);
                        startCount++;
                    }
                    ReadFrame(ref r, ref last, build: false);
                    frames++;
                    break;
                case ReplayFormat.QuietRun:
                    long n = r.Count();
                    if (!last.Any || n <= 0 || frames + n > ReplayFormat.MaxFrames)
                        throw r.Damaged();
                    for (long next = (frames + FrameList.Stride - 1) / FrameList.Stride * FrameList.Stride; next < frames + n; next += FrameList.Stride)
                    {
                        if (starts is not null)
                            starts[startCount] = new FrameCursor(r.Position, (int)next, last, frames + n - next);
                        startCount++;
                    }
                    frames += (int)n;
                    break;
                case ReplayFormat.Pause:
                    byte resumed = r.Byte();
                    if (resumed > 1 || lastPause == frames)
                        throw r.Damaged();
                    lastPause = frames;
                    if (pauses is not null)
                        pauses[pauseCount] = PauseList.Pack(frames, resumed == 1);
                    pauseCount++;
                    break;
                case ReplayFormat.Check:
                    var state = new ReplayState(r.Count(), r.UInt64(), r.Count(), r.UInt64(), r.UInt64());
                    if (checks is not null)
                        checks[checkCount] = new ReplayCheck(frames, state);
                    checkCount++;
                    break;
                case ReplayFormat.End:
                    if (r.Count() != frames || !r.AtEnd)
                        throw r.Damaged();
                    return (checkCount, pauseCount, startCount, frames);
                default:
                    throw r.Damaged();
            }
        }
    }

    /// <summary>A frame of a quiet run: the frame record before it held on, with no press, release, key or close.</summary>
    private static ReplayFrame Quiet(FrameBase last) =>
        new(last.Seconds, last.Width, last.Height, last.Position, false, last.Held, false, false, []);

    /// <summary>
    /// Where reading frames goes on: the next record, the next frame's number, what the frame record before it left,
    /// and the frames of a quiet run still to come.
    /// </summary>
    private record struct FrameCursor(int Offset, int Next, FrameBase Last, long QuietLeft)
    {
        public ReplayFrame? Quiet { get; set; }
    }

    /// <summary>
    /// The frames of a replay read from its bytes, each decoded when asked for: in order from where the last one was
    /// read, any other from the nearest start point before it.
    /// </summary>
    private sealed class FrameList(byte[] bytes, int end, string path, int count, FrameCursor[] starts) : IReadOnlyList<ReplayFrame>
    {
        public const int Stride = 4096;

        private FrameCursor _cursor = starts.Length > 0 ? starts[0] : default;
        private ReplayFrame? _current;

        public int Count => count;

        public ReplayFrame this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
                if (_current is not null && index == _cursor.Next - 1)
                    return _current;
                if (index < _cursor.Next || index / Stride > _cursor.Next / Stride)
                    _cursor = starts[index / Stride];
                while (_cursor.Next <= index)
                    _current = Advance(ref _cursor);
                return _current!;
            }
        }

        public IEnumerator<ReplayFrame> GetEnumerator()
        {
            if (count == 0)
                yield break;
            var cursor = starts[0];
            while (cursor.Next < count)
                yield return Advance(ref cursor);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        private ReplayFrame Advance(ref FrameCursor cursor)
        {
            cursor.Next++;
            if (cursor.QuietLeft > 0)
            {
                cursor.QuietLeft--;
                return cursor.Quiet ??= Quiet(cursor.Last);
            }
            // Every record was read once when the file was loaded: what follows cannot fail.
            var r = new Reader(bytes, cursor.Offset, end, path);
            while (true)
            {
                switch (r.Byte())
                {
                    case ReplayFormat.Frame:
                        var last = cursor.Last;
                        var frame = ReadFrame(ref r, ref last, build: true)!;
                        cursor = cursor with { Last = last, Offset = r.Position, Quiet = null };
                        return frame;
                    case ReplayFormat.QuietRun:
                        cursor.QuietLeft = r.Count() - 1;
                        cursor.Quiet = Quiet(cursor.Last);
                        cursor.Offset = r.Position;
                        return cursor.Quiet;
                    case ReplayFormat.Pause:
                        r.Byte();
                        break;
                    case ReplayFormat.Check:
                        r.Count();
                        r.UInt64();
                        r.Count();
                        r.UInt64();
                        r.UInt64();
                        break;
                    default:
                        throw r.Damaged();
                }
            }
        }
    }

    /// <summary>What a frame record leaves for the next one (a field it does not carry is the one before).</summary>
    private record struct FrameBase(bool Any, float Seconds, Vector2 Position, int Width, int Height, bool Held);

    /// <summary>Reads a frame record over <paramref name="last"/>; builds the frame only when asked (the load only checks them).</summary>
    private static ReplayFrame? ReadFrame(ref Reader r, ref FrameBase last, bool build)
    {
        byte flags = r.Byte();
        if (!last.Any && (flags & (ReplayFormat.HasSeconds | ReplayFormat.HasPosition | ReplayFormat.HasSize)) != (ReplayFormat.HasSeconds | ReplayFormat.HasPosition | ReplayFormat.HasSize))
            throw r.Damaged();
        float seconds = (flags & ReplayFormat.HasSeconds) != 0 ? r.Single() : last.Seconds;
        var position = (flags & ReplayFormat.HasPosition) != 0 ? new Vector2(r.Single(), r.Single()) : last.Position;
        KeyCode[]? keys = null;
        if ((flags & ReplayFormat.HasKeys) != 0)
        {
            long count = r.Count();
            if (count is <= 0 or > 64)
                throw r.Damaged();
            if (build)
                keys = new KeyCode[count];
            for (int i = 0; i < count; i++)
            {
                var key = (KeyCode)checked((int)r.Count());
                if (keys is not null)
                    keys[i] = key;
            }
        }
        int width = last.Width;
        int height = last.Height;
        if ((flags & ReplayFormat.HasSize) != 0)
        {
            width = checked((int)r.Count());
            height = checked((int)r.Count());
            if (width is < 1 or > ReplayFormat.MaxWindowSide || height is < 1 or > ReplayFormat.MaxWindowSide)
                throw r.Damaged();
        }
        last = new FrameBase(true, seconds, position, width, height, (flags & ReplayFormat.TouchHeld) != 0);
        if (!build)
            return null;
        return new ReplayFrame(
            seconds,
            width,
            height,
            position,
            (flags & ReplayFormat.TouchDown) != 0,
            (flags & ReplayFormat.TouchHeld) != 0,
            (flags & ReplayFormat.TouchUp) != 0,
            (flags & ReplayFormat.CloseRequested) != 0,
            keys ?? []);
    }

    private ref struct Reader(byte[] bytes, int start, int end, string path)
    {
        private int _at = start;

        public readonly bool AtEnd => _at == end;

        public readonly int Position => _at;

        public readonly int End => end;

        public readonly byte[] Bytes => bytes;

        public readonly ReplayFileException Damaged() => new($"The replay \"{path}\" is damaged (at byte {_at}).");

        public byte Byte() => _at < end ? bytes[_at++] : throw Damaged();

        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public long Count()
        {
            ulong v = 0;
            for (int shift = 0; shift < 63; shift += 7)
            {
                byte b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                    return v <= long.MaxValue ? (long)v : throw Damaged();
            }
            throw Damaged();
        }

        public string Text()
        {
            long n = Count();
            if (n > end - _at)
                throw Damaged();
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take((int)n));
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n > end - _at)
                throw Damaged();
            var span = bytes.AsSpan(_at, n);
            _at += n;
            return span;
        }
    }
}
