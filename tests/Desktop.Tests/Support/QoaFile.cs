/*
 * Decodes a whole file into memory, checking its structure with xunit asserts, so a malformed file
 * fails the calling test. Read takes the sample count from the file header, then walks the frames
 * in order, each holding a header, predictor state per channel and slices of up to 20 samples.
 * Each sample is a prediction from the last four plus a scaled residual, so decoding must run
 * strictly forward.
 */
using System.Buffers.Binary;

namespace Desktop.Tests.Support;

/// <summary>Decodes QOA files (the streamed music) to 16-bit samples, one array a channel, as a QOA player does.</summary>
public static class QoaFile
{
    private static readonly int[] ScaleFactors = [1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048];
    private static readonly double[] Steps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];

    public static (short[][] Channels, int Rate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ulong Word(int at) => BinaryPrimitives.ReadUInt64BigEndian(bytes.AsSpan(at, 8));
        Assert.Equal(0x716f6166UL, Word(0) >> 32);
        int count = (int)(Word(0) & 0xFFFFFFFF);
        // Peeks at the first frame's header, since the arrays are sized before the loop; each
        // frame must then repeat this count.
        int channelCount = (int)(Word(8) >> 56);
        Assert.InRange(channelCount, 1, 8);
        var channels = new short[channelCount][];
        var history = new int[channelCount][];
        var weights = new int[channelCount][];
        for (int c = 0; c < channelCount; c++)
            (channels[c], history[c], weights[c]) = (new short[count], new int[4], new int[4]);
        int rate = 0;
        int written = 0;
        int at = 8;
        while (written < count)
        {
            ulong header = Word(at);
            Assert.Equal((ulong)channelCount, header >> 56);
            rate = (int)((header >> 32) & 0xFFFFFF);
            int frameSamples = (int)((header >> 16) & 0xFFFF);
            int frameBytes = (int)(header & 0xFFFF);
            for (int c = 0; c < channelCount; c++)
            {
                for (int i = 0; i < 4; i++)
                {
                    // The short cast keeps the low 16 bits and restores the sign; i = 0 takes the
                    // top 16.
                    history[c][i] = (short)(Word(at + 8 + (16 * c)) >> (48 - (16 * i)));
                    weights[c][i] = (short)(Word(at + 16 + (16 * c)) >> (48 - (16 * i)));
                }
            }
            int slice = at + 8 + (16 * channelCount);
            for (int done = 0; done < frameSamples; done += 20)
            {
                // Slices interleave by channel, 8 bytes each, even when the last holds under 20
                // samples.
                for (int c = 0; c < channelCount; c++, slice += 8)
                {
                    ulong bits = Word(slice);
                    int scale = ScaleFactors[(int)(bits >> 60)];
                    var (h, w) = (history[c], weights[c]);
                    for (int k = 0; k < 20 && done + k < frameSamples; k++)
                    {
                        int predicted = 0;
                        for (int i = 0; i < 4; i++)
                            predicted += w[i] * h[i];
                        predicted >>= 13;
                        // Four scale bits precede twenty 3-bit codes: k = 0 shifts by 57, k = 19
                        // by 0. Scale 1 with step 2.5 gives 3, and -2.5 gives -3.
                        int dequantized = (int)Math.Round(scale * Steps[(int)((bits >> (57 - (3 * k))) & 7)], MidpointRounding.AwayFromZero);
                        int sample = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                        channels[c][written + done + k] = (short)sample;
                        int delta = dequantized >> 4;
                        // Weights adapt using the old history, so this precedes the shift below.
                        for (int i = 0; i < 4; i++)
                            w[i] += h[i] < 0 ? -delta : delta;
                        (h[0], h[1], h[2], h[3]) = (h[1], h[2], h[3], sample);
                    }
                }
            }
            written += frameSamples;
            Assert.Equal(frameBytes, slice - at);
            at = slice;
        }
        Assert.Equal(bytes.Length, at);
        return (channels, rate);
    }
}
