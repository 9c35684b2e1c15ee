using System.Numerics;

namespace Desktop.Tests.Support;

/// <summary>
/// Figures of a sound as a listener's speaker gives it: its level through a small speaker's high-pass, and the share
/// of its energy above or below a frequency (from the power spectrum of overlapping Hann-windowed blocks).
/// </summary>
public static class SoundFigures
{
    private const int Block = 8192;

    public static double Rms(ReadOnlySpan<double> samples)
    {
        double sum = 0;
        foreach (double s in samples)
            sum += s * s;
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    /// <summary>The sound through a second-order Butterworth high-pass at <paramref name="hertz"/> (12 dB an octave).</summary>
    public static double[] HighPass(ReadOnlySpan<double> samples, int rate, double hertz)
    {
        double k = Math.Tan(Math.PI * hertz / rate);
        double q = 1 / Math.Sqrt(2);
        double norm = 1 / (1 + (k / q) + (k * k));
        double b0 = norm;
        double b1 = -2 * norm;
        double b2 = norm;
        double a1 = 2 * ((k * k) - 1) * norm;
        double a2 = (1 - (k / q) + (k * k)) * norm;
        var output = new double[samples.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i];
            double y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            (x2, x1, y2, y1) = (x1, x, y1, y);
            output[i] = y;
        }
        return output;
    }

    /// <summary>How much of the sound's energy lies above <paramref name="hertz"/>, from 0 to 1.</summary>
    public static double ShareAbove(ReadOnlySpan<double> samples, int rate, double hertz)
    {
        var power = PowerSpectrum(samples);
        double total = 0, above = 0;
        for (int bin = 1; bin < power.Length; bin++)
        {
            total += power[bin];
            if (bin * (double)rate / Block > hertz)
                above += power[bin];
        }
        return total > 0 ? above / total : 0;
    }

    // The mean power in each frequency bin of half-overlapping Hann-windowed blocks, bins 0 to Block / 2.
    private static double[] PowerSpectrum(ReadOnlySpan<double> samples)
    {
        var power = new double[(Block / 2) + 1];
        var window = new double[Block];
        for (int i = 0; i < Block; i++)
            window[i] = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / Block));
        var buffer = new Complex[Block];
        for (int start = 0; start + Block <= samples.Length; start += Block / 2)
        {
            for (int i = 0; i < Block; i++)
                buffer[i] = samples[start + i] * window[i];
            Fft(buffer);
            for (int bin = 0; bin < power.Length; bin++)
                power[bin] += buffer[bin].Magnitude * buffer[bin].Magnitude;
        }
        return power;
    }

    // In place, radix 2.
    private static void Fft(Complex[] data)
    {
        int n = data.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (data[i], data[j]) = (data[j], data[i]);
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (int i = 0; i < n; i += length)
            {
                var w = Complex.One;
                for (int k = 0; k < length / 2; k++)
                {
                    var a = data[i + k];
                    var b = data[i + k + (length / 2)] * w;
                    data[i + k] = a + b;
                    data[i + k + (length / 2)] = a - b;
                    w *= step;
                }
            }
        }
    }
}
