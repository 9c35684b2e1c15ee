namespace Desktop.Replay;

/// <summary>64-bit FNV-1a: the replay's checksum and the sums of what a run showed.</summary>
internal static class Fnv
{
    public const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Add(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            hash = (hash ^ b) * Prime;
        return hash;
    }

    /// <summary>Adds the UTF-16 code units of a text (no allocation), then a line end so "ab","c" differs from "a","bc".</summary>
    public static ulong AddLine(ulong hash, string text)
    {
        foreach (char c in text)
        {
            hash = (hash ^ (byte)c) * Prime;
            hash = (hash ^ (byte)(c >> 8)) * Prime;
        }
        return (hash ^ '\n') * Prime;
    }
}
