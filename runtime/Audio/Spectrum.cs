/*
 * Turns the newest mixed samples of one channel into an amplitude per frequency bin. Compute reads
 * twice as many samples as the caller's array has bins, weights them with Window, runs Transform
 * in place and writes the scaled magnitudes into that array.
 */
using System.Numerics;

namespace Runtime.Audio;

/// <summary>A windowed radix-2 FFT over a source's last mixed samples.</summary>
internal static class Spectrum
{
    public static void Compute(SourceHistory history, float[] bins, int channel, FFTWindow window)
    {
        var n = bins.Length;
        // A power of two shares no bit with the number below it, and the halving in Transform
        // needs one. The upper limit keeps the 2n samples within the 16384 frames of history.
        if (n is < 64 or > SourceHistory.Capacity / 2 || (n & (n - 1)) != 0)
            throw new ArgumentException($"A spectrum has a power of two from 64 to {SourceHistory.Capacity / 2} bins, not {n}.", nameof(bins));
        if (channel is < 0 or > 1)
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "The channel is 0 (left) or 1 (right).");
        // 2n samples give n bins from 0 Hz to just below half the output rate.
        var size = n * 2;
        Span<float> samples = size <= 4096 ? stackalloc float[size] : new float[size];
        history.CopyLatest(channel, samples);
        var data = new Complex[size];
        var windowSum = 0.0;
        for (var i = 0; i < size; i++)
        {
            var w = Window(window, i, size);
            windowSum += w;
            data[i] = new Complex(samples[i] * w, 0);
        }
        Transform(data);
        // Scaled so a full-scale sine in the middle of a bin reads about its amplitude.
        var scale = windowSum > 0 ? 2.0 / windowSum : 0;
        // Real input makes the upper half of the transform mirror the lower, so n values are
        // enough. Without a window, a sine of amplitude A has magnitude A * size / 2, which the
        // scale 2 / size returns to A.
        for (var i = 0; i < n; i++)
            bins[i] = (float)(data[i].Magnitude * scale);
    }

    private static double Window(FFTWindow window, int i, int size)
    {
        var x = i / (double)(size - 1);
        return window switch
        {
            FFTWindow.Triangle => 1 - Math.Abs(2 * x - 1),
            FFTWindow.Hamming => 0.54 - 0.46 * Math.Cos(2 * Math.PI * x),
            FFTWindow.Hanning => 0.5 - 0.5 * Math.Cos(2 * Math.PI * x),
            FFTWindow.Blackman => 0.42 - 0.5 * Math.Cos(2 * Math.PI * x) + 0.08 * Math.Cos(4 * Math.PI * x),
            FFTWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(2 * Math.PI * x) + 0.14128 * Math.Cos(4 * Math.PI * x)
                - 0.01168 * Math.Cos(6 * Math.PI * x),
            _ => 1,
        };
    }

    /// <summary>In-place iterative Cooley-Tukey.</summary>
    private static void Transform(Complex[] a)
    {
        var n = a.Length;
        // Reorders the input by reversed index bits, with j counting in reverse: for n = 8, i = 1,
        // 2, 3 gives j = 4, 2, 6. The i < j test swaps each pair once; a second swap would undo
        // it.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
                (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins neighbouring transforms of half the length, so the passes must run from short to
        // long.
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            var step = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var start = 0; start < n; start += length)
            {
                var w = Complex.One;
                for (var k = 0; k < length / 2; k++)
                {
                    var even = a[start + k];
                    var odd = a[start + k + length / 2] * w;
                    a[start + k] = even + odd;
                    a[start + k + length / 2] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
