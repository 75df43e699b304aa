/*
 * Turns a clip into the strengths of its frequencies, so that tests can compare sounds by pitch.
 * The constructor does the heavy work once: it windows the samples, pads them with zeros to a
 * power of two, runs the transform and keeps the magnitudes with the width of a bin. Centroid and
 * Peaks then only read those two fields.
 */
using System.Numerics;

namespace Tilemora.Tests.Art;

/// <summary>The magnitude spectrum of a whole clip, to see what pitches it holds.</summary>
internal sealed class Spectrum
{
    private readonly double[] _magnitude;
    private readonly double _binHz;

    public Spectrum(short[] samples, int sampleRate)
    {
        // The transform needs a power of two: 66150 samples become 131072, and at 44100 Hz each
        // bin is then about 0.34 Hz wide.
        int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)samples.Length);
        var data = new Complex[size];
        for (int i = 0; i < samples.Length; i++)
        {
            // A Hann window fades both ends to zero, so that cutting the clip off does not smear
            // energy over neighbouring bins. It needs at least two samples, as one would divide by
            // zero.
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (samples.Length - 1));
            data[i] = samples[i] * hann;
        }
        Fft(data);
        // For real input the upper half mirrors the lower, so it adds nothing.
        _magnitude = data.Take(size / 2).Select(c => c.Magnitude).ToArray();
        _binHz = (double)sampleRate / size;
    }

    /// <summary>The power-weighted mean frequency: where the sound's energy sits.</summary>
    public double Centroid()
    {
        double sum = 0, weighted = 0;
        // Bin 0 is the constant offset, not a pitch, and is skipped. A silent clip gives 0 / 0,
        // which is NaN.
        for (int k = 1; k < _magnitude.Length; k++)
        {
            double power = _magnitude[k] * _magnitude[k];
            sum += power;
            weighted += power * k * _binHz;
        }
        return weighted / sum;
    }

    /// <summary>
    /// How many distinct tones stand out: bins louder than everything within <paramref name="spreadHz"/>
    /// either side and no more than <paramref name="belowLoudestDb"/> under the loudest.
    /// </summary>
    public int Peaks(double belowLoudestDb = 30, double spreadHz = 25)
    {
        // Decibels to an amplitude ratio: 30 dB below is about 0.032 of the loudest bin.
        double floor = _magnitude.Max() * Math.Pow(10, -belowLoudestDb / 20);
        int spread = Math.Max(1, (int)(spreadHz / _binHz)), count = 0;
        for (int k = spread; k < _magnitude.Length - spread; k++)
        {
            if (_magnitude[k] < floor) continue;
            bool highest = true;
            // The comparison is strict, so two equal bins within reach of each other rule each
            // other out.
            for (int j = k - spread; j <= k + spread && highest; j++) highest = j == k || _magnitude[j] < _magnitude[k];
            if (highest) count++;
        }
        return count;
    }

    /// <summary>
    /// Radix-2 transform in place; the length must be a power of two.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the entries in bit-reversed order, with j counting in mirrored bits: for n = 8,
        // index 1 pairs with 4 and 3 with 6. The i < j test swaps each pair once, since a second
        // swap would undo it.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins neighbouring transforms of half the length into one of length len, doubling until
        // the whole array is covered.
        for (int len = 2; len <= n; len <<= 1)
        {
            Complex step = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    Complex u = a[i + k], v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
