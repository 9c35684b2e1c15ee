/*
 * Decodes frame by frame: an 8-byte header, 16 bytes of predictor state, then 8-byte slices of up
 * to 20 samples. Each sample is a prediction from the last four plus a scaled correction, which
 * then adjusts the weights. The assertions check the layout on the way, so a malformed file fails
 * the calling test.
 */
using System.Buffers.Binary;

namespace Desktop.Tests.Support;

/// <summary>Decodes mono QOA files (the streamed music) to 16-bit samples, as a QOA player does.</summary>
public static class QoaFile
{
    private static readonly int[] ScaleFactors = [1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048];
    /// <summary>
    /// Indexed by a 3-bit code whose lowest bit gives the sign.
    /// </summary>
    private static readonly double[] Steps = [0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7];

    public static (short[] Samples, int Rate) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ulong Word(int at) => BinaryPrimitives.ReadUInt64BigEndian(bytes.AsSpan(at, 8));
        Assert.Equal(0x716f6166UL, Word(0) >> 32);
        var samples = new short[(int)(Word(0) & 0xFFFFFFFF)];
        int rate = 0;
        int written = 0;
        int at = 8;
        var history = new int[4];
        var weights = new int[4];
        while (written < samples.Length)
        {
            ulong header = Word(at);
            Assert.Equal(1UL, header >> 56);
            rate = (int)((header >> 32) & 0xFFFFFF);
            int frameSamples = (int)((header >> 16) & 0xFFFF);
            int frameBytes = (int)(header & 0xFFFF);
            for (int i = 0; i < 4; i++)
            {
                // The cast keeps the low 16 bits with their sign; i = 0 is the oldest sample.
                history[i] = (short)(Word(at + 8) >> (48 - (16 * i)));
                weights[i] = (short)(Word(at + 16) >> (48 - (16 * i)));
            }
            int slice = at + 24;
            for (int done = 0; done < frameSamples; done += 20, slice += 8)
            {
                ulong bits = Word(slice);
                int scale = ScaleFactors[(int)(bits >> 60)];
                // The last slice of a frame may carry fewer than 20 samples.
                for (int k = 0; k < 20 && done + k < frameSamples; k++)
                {
                    int predicted = 0;
                    for (int i = 0; i < 4; i++)
                        predicted += weights[i] * history[i];
                    predicted >>= 13;
                    // Codes run from the high bits down: shift 57 for k = 0, 0 for k = 19. Scale 1
                    // with code 2 gives 2.5, rounded to 3.
                    int dequantized = (int)Math.Round(scale * Steps[(int)((bits >> (57 - (3 * k))) & 7)], MidpointRounding.AwayFromZero);
                    int sample = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                    samples[written++] = (short)sample;
                    // Weights must be adjusted before the history shifts, as they follow the signs
                    // of the samples just used.
                    int delta = dequantized >> 4;
                    for (int i = 0; i < 4; i++)
                        weights[i] += history[i] < 0 ? -delta : delta;
                    history[0] = history[1];
                    history[1] = history[2];
                    history[2] = history[3];
                    history[3] = sample;
                }
            }
            // For 5120 samples: 24 + 256 * 8 = 2072 bytes.
            Assert.Equal(frameBytes, slice - at);
            at = slice;
        }
        Assert.Equal(bytes.Length, at);
        return (samples, rate);
    }
}
