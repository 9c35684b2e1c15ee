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

    private static ReplayFile Read(ref Reader r, string path)
    {
        long pairCount = r.Count();
        var pairs = new Dictionary<string, string>();
        for (long i = 0; i < pairCount; i++)
            pairs[r.Text()] = r.Text();
        var run = ReplayRun.FromPairs(pairs, path);
        var frames = new List<ReplayFrame>();
        var checks = new List<ReplayCheck>();
        var pauses = new List<ReplayPause>();
        ReplayFrame? last = null;
        while (true)
        {
            byte tag = r.Byte();
            switch (tag)
            {
                case ReplayFormat.Frame:
                    if (frames.Count >= ReplayFormat.MaxFrames)
                        throw r.Damaged();
                    last = ReadFrame(ref r, last);
                    frames.Add(last);
                    break;
                case ReplayFormat.QuietRun:
                    long n = r.Count();
                    if (last is null || n <= 0 || frames.Count + n > ReplayFormat.MaxFrames)
                        throw r.Damaged();
                    var quiet = last with { TouchDown = false, TouchUp = false, CloseRequested = false, Keys = [] };
                    for (long i = 0; i < n; i++)
                        frames.Add(quiet);
                    break;
                case ReplayFormat.Pause:
                    byte resumed = r.Byte();
                    if (resumed > 1 || (pauses.Count > 0 && pauses[^1].Frame == frames.Count))
                        throw r.Damaged();
                    pauses.Add(new ReplayPause(frames.Count, resumed == 1));
                    break;
                case ReplayFormat.Check:
                    checks.Add(new ReplayCheck(frames.Count, new ReplayState(r.Count(), r.UInt64(), r.Count(), r.UInt64(), r.UInt64())));
                    break;
                case ReplayFormat.End:
                    if (r.Count() != frames.Count || !r.AtEnd)
                        throw r.Damaged();
                    return new ReplayFile(run, frames, checks, pauses);
                default:
                    throw r.Damaged();
            }
        }
    }

    private static ReplayFrame ReadFrame(ref Reader r, ReplayFrame? last)
    {
        byte flags = r.Byte();
        if (last is null && (flags & (ReplayFormat.HasSeconds | ReplayFormat.HasPosition | ReplayFormat.HasSize)) != (ReplayFormat.HasSeconds | ReplayFormat.HasPosition | ReplayFormat.HasSize))
            throw r.Damaged();
        float seconds = (flags & ReplayFormat.HasSeconds) != 0 ? r.Single() : last!.Seconds;
        var position = (flags & ReplayFormat.HasPosition) != 0 ? new Vector2(r.Single(), r.Single()) : last!.TouchPosition;
        IReadOnlyList<KeyCode> keys = [];
        if ((flags & ReplayFormat.HasKeys) != 0)
        {
            long count = r.Count();
            if (count is <= 0 or > 64)
                throw r.Damaged();
            var list = new KeyCode[count];
            for (int i = 0; i < count; i++)
                list[i] = (KeyCode)checked((int)r.Count());
            keys = list;
        }
        int width = last?.Width ?? 0;
        int height = last?.Height ?? 0;
        if ((flags & ReplayFormat.HasSize) != 0)
        {
            width = checked((int)r.Count());
            height = checked((int)r.Count());
            if (width is < 1 or > ReplayFormat.MaxWindowSide || height is < 1 or > ReplayFormat.MaxWindowSide)
                throw r.Damaged();
        }
        return new ReplayFrame(
            seconds,
            width,
            height,
            position,
            (flags & ReplayFormat.TouchDown) != 0,
            (flags & ReplayFormat.TouchHeld) != 0,
            (flags & ReplayFormat.TouchUp) != 0,
            (flags & ReplayFormat.CloseRequested) != 0,
            keys);
    }

    private ref struct Reader(byte[] bytes, int start, int end, string path)
    {
        private int _at = start;

        public readonly bool AtEnd => _at == end;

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
