using Desktop.Files;

namespace Desktop.Replay;

/// <summary>
/// The replay file: the magic "PPREPLAY", a 16-bit version, the run's options as text pairs, the frames as records,
/// then a 64-bit FNV-1a sum of everything before it, so a damaged file is told from a replay that differs.
/// Numbers are little-endian; counts and lengths are unsigned LEB128.
/// </summary>
internal static class ReplayFormat
{
    public const ushort Version = 1;

    /// <summary>The most frames a replay holds (38 hours at 60 fps): a few bytes of a quiet run must not expand past memory.</summary>
    public const int MaxFrames = 1 << 23;

    /// <summary>The longest side a recorded window can have (the X server's limit; no screen is larger).</summary>
    public const int MaxWindowSide = 32767;

    public static ReadOnlySpan<byte> Magic => OutputFile.ReplaySignature;

    // Records of the body.
    public const byte End = 0x00;
    public const byte Frame = 0x01;
    public const byte QuietRun = 0x02;
    public const byte Check = 0x03;

    // The application went to the background before the next frame; a byte follows: 1 it came back, 0 it stayed away (closing).
    public const byte Pause = 0x04;

    // Flags of a frame record, each naming a field that follows in this order (or a state that holds).
    public const byte HasSeconds = 0x01;
    public const byte HasPosition = 0x02;
    public const byte TouchDown = 0x04;
    public const byte TouchHeld = 0x08;
    public const byte TouchUp = 0x10;
    public const byte CloseRequested = 0x20;
    public const byte HasKeys = 0x40;
    public const byte HasSize = 0x80;
}
