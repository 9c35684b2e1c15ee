using System.Buffers.Binary;

namespace SoundGen;

/// <summary>
/// Writes 16-bit samples, one array a channel, as a QOA file ("Quite OK Audio", which Raylib streams): 3.2 bits a
/// sample, a fifth of a WAV, with every sample kept in its place, so a loop stays a loop. Each slice of 20 samples of
/// a channel is predicted by the channel's small adaptive filter and stores the residuals with the scale factor that
/// loses the least; a frame holds each channel's filter, then the channels' slices in turn.
/// </summary>
internal static class QoaWriter
{
    private const int SliceLength = 20;
    private const int SlicesPerFrame = 256;
    private const int FrameLength = SliceLength * SlicesPerFrame;
    private const int FilterLength = 4;

    // The residual (divided by the scale factor, -8 to 8) to its 3-bit code, and each code's value per scale factor.
    private static readonly int[] QuantTable = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6];
    private static readonly int[] ScaleFactors = [.. Enumerable.Range(0, 16).Select(s => (int)Math.Round(Math.Pow(s + 1, 2.75)))];
    private static readonly int[] Reciprocals = [.. ScaleFactors.Select(sf => ((1 << 16) + sf - 1) / sf)];
    private static readonly int[][] Dequant = [.. ScaleFactors.Select(sf => ((double[])[0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7])
        .Select(q => (int)Math.Round(sf * q, MidpointRounding.AwayFromZero)).ToArray())];

    public static void Write(string path, IReadOnlyList<short[]> channels, int sampleRate)
    {
        int count = channels[0].Length;
        if (channels.Any(c => c.Length != count))
            throw new ArgumentException("Every channel needs as many samples.", nameof(channels));
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        var word = new byte[8];
        void Put(ulong value)
        {
            BinaryPrimitives.WriteUInt64BigEndian(word, value);
            stream.Write(word);
        }

        Put((0x716f6166UL << 32) | (uint)count);
        var filters = channels.Select(_ => new Filter()).ToArray();
        var previousScales = new int[channels.Count];
        for (int start = 0; start < count; start += FrameLength)
        {
            int length = Math.Min(FrameLength, count - start);
            int slices = (length + SliceLength - 1) / SliceLength;
            int frameBytes = 8 + (channels.Count * FilterLength * 4) + (8 * slices * channels.Count);
            Put(((ulong)channels.Count << 56) | ((ulong)sampleRate << 32) | ((ulong)length << 16) | (uint)frameBytes);
            foreach (var filter in filters)
            {
                Put(filter.Packed(filter.History));
                Put(filter.Packed(filter.Weights));
            }
            for (int at = start; at < start + length; at += SliceLength)
            {
                for (int c = 0; c < channels.Count; c++)
                {
                    var slice = channels[c].AsSpan(at, Math.Min(SliceLength, start + length - at));
                    Put(EncodeSlice(slice, ref filters[c], ref previousScales[c]));
                }
            }
        }
    }

    // Tries every scale factor (starting from the last one used) and keeps the one with the least squared error.
    private static ulong EncodeSlice(ReadOnlySpan<short> slice, ref Filter filter, ref int previousScale)
    {
        ulong bestRank = ulong.MaxValue;
        ulong bestBits = 0;
        Filter bestFilter = filter;
        int bestScale = 0;
        for (int k = 0; k < 16; k++)
        {
            int scale = (k + previousScale) % 16;
            var trial = filter.Copy();
            ulong bits = (ulong)scale;
            ulong rank = 0;
            foreach (short sample in slice)
            {
                int predicted = trial.Predict();
                int residual = sample - predicted;
                int quantized = QuantTable[Math.Clamp(Divide(residual, scale), -8, 8) + 8];
                int dequantized = Dequant[scale][quantized];
                int reconstructed = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                // Weights grown too large are penalised: they are what makes such a filter pop.
                long penalty = Math.Max(0, (trial.WeightsSquared() >> 18) - 0x8ff);
                long error = sample - reconstructed;
                rank += (ulong)((error * error) + (penalty * penalty));
                if (rank > bestRank)
                    break;
                trial.Update(reconstructed, dequantized);
                bits = (bits << 3) | (uint)quantized;
            }
            if (rank < bestRank)
            {
                bestRank = rank;
                bestBits = bits;
                bestFilter = trial;
                bestScale = scale;
            }
        }
        previousScale = bestScale;
        filter = bestFilter;
        // A short last slice still fills its 60 bits from the top.
        return bestBits << ((SliceLength - slice.Length) * 3);
    }

    // Division by a scale factor, rounded away from zero.
    private static int Divide(int value, int scale)
    {
        int n = ((value * Reciprocals[scale]) + (1 << 15)) >> 16;
        return n + (Math.Sign(value) - Math.Sign(n));
    }

    /// <summary>The predictor: a weighted sum of the last four samples, its weights following the residuals' signs.</summary>
    private sealed class Filter
    {
        public int[] History { get; private init; } = new int[FilterLength];

        public int[] Weights { get; private init; } = [0, 0, -(1 << 13), 1 << 14];

        public Filter Copy() => new() { History = (int[])History.Clone(), Weights = (int[])Weights.Clone() };

        public int Predict()
        {
            int prediction = 0;
            for (int i = 0; i < FilterLength; i++)
                prediction += Weights[i] * History[i];
            return prediction >> 13;
        }

        public void Update(int sample, int residual)
        {
            int delta = residual >> 4;
            for (int i = 0; i < FilterLength; i++)
                Weights[i] += History[i] < 0 ? -delta : delta;
            for (int i = 0; i < FilterLength - 1; i++)
                History[i] = History[i + 1];
            History[FilterLength - 1] = sample;
        }

        public long WeightsSquared()
        {
            long sum = 0;
            foreach (int w in Weights)
                sum += (long)w * w;
            return sum;
        }

        public ulong Packed(int[] values)
        {
            ulong packed = 0;
            foreach (int v in values)
                packed = (packed << 16) | (ushort)(short)v;
            return packed;
        }
    }
}
