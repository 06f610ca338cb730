using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The windowed Fourier transform behind <see cref="AudioSource.GetSpectrumData"/>. The n real samples are taken as
/// n/2 complex ones (even samples real, odd imaginary), transformed at half the size and split into the spectrum of
/// the real signal.
/// </summary>
internal static class FrequencyAnalysis
{
    /// <summary>Fills <paramref name="bins"/> with the magnitudes of 2 × bins samples of <paramref name="clip"/> from <paramref name="start"/>.</summary>
    public static void Analyse(AudioClip clip, int start, float[] bins, FFTWindow window, float volume, AudioState audio)
    {
        var plan = audio.SpectrumPlan(window, bins.Length * 2);
        var samples = plan.Samples;
        clip.ReadSamples(start, samples);
        Weigh(samples, plan.Weights);
        int half = plan.Size / 2;
        var (re, im, order) = (plan.Real, plan.Imaginary, plan.Order);
        for (int i = 0; i < half; i++)
        {
            re[order[i]] = samples[2 * i];
            im[order[i]] = samples[2 * i + 1];
        }
        Transform(re, im, plan);
        float scale = (float)(2.0 * volume / plan.WeightSum);
        for (int k = 0; k < half; k++)
        {
            // The spectra of the even and the odd samples, from bin k and the mirrored bin; then the odd rotated by k.
            int mirror = k == 0 ? 0 : half - k;
            float aRe = re[k], aIm = im[k], bRe = re[mirror], bIm = -im[mirror];
            float evenRe = aRe + bRe, evenIm = aIm + bIm;
            float oddRe = aIm - bIm, oddIm = bRe - aRe;
            float wRe = plan.Cos[half + k], wIm = plan.Sin[half + k];
            float xRe = evenRe + oddRe * wRe - oddIm * wIm, xIm = evenIm + oddRe * wIm + oddIm * wRe;
            bins[k] = 0.5f * MathF.Sqrt(xRe * xRe + xIm * xIm) * scale;
        }
    }

    /// <summary>
    /// What an analysis of one window over one sample count needs that does not change between frames: the window's
    /// weights and their sum, the rotation factors (the stage of half-length h at [h, 2h)), the bit-reversed order of
    /// the half-size transform, and its buffers.
    /// </summary>
    internal sealed class Plan
    {
        public Plan(FFTWindow window, int size)
        {
            Window = window;
            Size = size;
            Weights = new float[size];
            for (int i = 0; i < size; i++)
            {
                double weight = Weight(window, i, size);
                Weights[i] = (float)weight;
                WeightSum += weight;
            }
            Cos = new float[size];
            Sin = new float[size];
            for (int half = 1; half < size; half <<= 1)
            {
                for (int k = 0; k < half; k++)
                {
                    double angle = -Math.PI * k / half;
                    Cos[half + k] = (float)Math.Cos(angle);
                    Sin[half + k] = (float)Math.Sin(angle);
                }
            }
            int points = size / 2;
            Order = new int[points];
            for (int i = 1, j = 0; i < points; i++)
            {
                int bit = points >> 1;
                for (; (j & bit) != 0; bit >>= 1) j ^= bit;
                j ^= bit;
                Order[i] = j;
            }
            Samples = new float[size];
            Real = new float[points];
            Imaginary = new float[points];
        }

        public FFTWindow Window { get; }
        public int Size { get; }
        public float[] Weights { get; }
        public double WeightSum { get; }
        public float[] Cos { get; }
        public float[] Sin { get; }
        public int[] Order { get; }
        public float[] Samples { get; }
        public float[] Real { get; }
        public float[] Imaginary { get; }
    }

    private static double Weight(FFTWindow window, int i, int n)
    {
        double x = (double)i / (n - 1);
        return window switch
        {
            FFTWindow.Triangle => 1.0 - Math.Abs(2.0 * x - 1.0),
            FFTWindow.Hamming => 0.54 - 0.46 * Math.Cos(2 * Math.PI * x),
            FFTWindow.Hanning => 0.5 - 0.5 * Math.Cos(2 * Math.PI * x),
            FFTWindow.Blackman => 0.42 - 0.5 * Math.Cos(2 * Math.PI * x) + 0.08 * Math.Cos(4 * Math.PI * x),
            FFTWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(2 * Math.PI * x) + 0.14128 * Math.Cos(4 * Math.PI * x) - 0.01168 * Math.Cos(6 * Math.PI * x),
            _ => 1.0,
        };
    }

    private static void Weigh(float[] samples, float[] weights)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            ref float s = ref MemoryMarshal.GetArrayDataReference(samples);
            ref float w = ref MemoryMarshal.GetArrayDataReference(weights);
            for (; i + Vector<float>.Count <= samples.Length; i += Vector<float>.Count)
                (Vector.LoadUnsafe(ref s, (nuint)i) * Vector.LoadUnsafe(ref w, (nuint)i)).StoreUnsafe(ref s, (nuint)i);
        }
        for (; i < samples.Length; i++) samples[i] *= weights[i];
    }

    /// <summary>In-place iterative radix-2 transform of values already in bit-reversed order; stages of eight or more lanes in vectors.</summary>
    private static void Transform(float[] re, float[] im, Plan plan)
    {
        int n = re.Length;
        ref float r = ref MemoryMarshal.GetArrayDataReference(re);
        ref float m = ref MemoryMarshal.GetArrayDataReference(im);
        ref float cos = ref MemoryMarshal.GetArrayDataReference(plan.Cos);
        ref float sin = ref MemoryMarshal.GetArrayDataReference(plan.Sin);
        int lanes = Vector.IsHardwareAccelerated ? Vector<float>.Count : int.MaxValue;
        for (int half = 1; half < n; half <<= 1)
        {
            for (int i = 0; i < n; i += 2 * half)
            {
                int k = 0;
                if (half >= lanes)
                {
                    for (; k < half; k += lanes)
                    {
                        nuint a = (nuint)(i + k), b = a + (nuint)half, t = (nuint)(half + k);
                        var wRe = Vector.LoadUnsafe(ref cos, t);
                        var wIm = Vector.LoadUnsafe(ref sin, t);
                        var bRe = Vector.LoadUnsafe(ref r, b);
                        var bIm = Vector.LoadUnsafe(ref m, b);
                        var aRe = Vector.LoadUnsafe(ref r, a);
                        var aIm = Vector.LoadUnsafe(ref m, a);
                        var tRe = bRe * wRe - bIm * wIm;
                        var tIm = bRe * wIm + bIm * wRe;
                        (aRe - tRe).StoreUnsafe(ref r, b);
                        (aIm - tIm).StoreUnsafe(ref m, b);
                        (aRe + tRe).StoreUnsafe(ref r, a);
                        (aIm + tIm).StoreUnsafe(ref m, a);
                    }
                }
                for (; k < half; k++)
                {
                    int a = i + k, b = a + half;
                    float wRe = plan.Cos[half + k], wIm = plan.Sin[half + k];
                    float tRe = re[b] * wRe - im[b] * wIm, tIm = re[b] * wIm + im[b] * wRe;
                    re[b] = re[a] - tRe;
                    im[b] = im[a] - tIm;
                    re[a] += tRe;
                    im[a] += tIm;
                }
            }
        }
    }
}
