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
        var (re, im) = (plan.Real, plan.Imaginary);
        FirstStages(samples, re, im, plan);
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

    /// <summary>
    /// The first three stages of the transform in one pass: each run of eight points, taken from the samples in
    /// bit-reversed order (even samples real, odd imaginary), gets its eight-point transform with the stages' rotations
    /// written out (by 1, -i and the two diagonals), so no stage of fewer than eight lanes runs as a loop.
    /// </summary>
    private static void FirstStages(float[] samples, float[] re, float[] im, Plan plan)
    {
        var order = plan.Order;
        float c5 = plan.Cos[5], s5 = plan.Sin[5], c7 = plan.Cos[7], s7 = plan.Sin[7];
        for (int g = 0; g + 8 <= re.Length; g += 8)
        {
            // Stage 1: pairs (0,1) (2,3) (4,5) (6,7), rotation 1.
            int i0 = 2 * order[g], i1 = 2 * order[g + 1], i2 = 2 * order[g + 2], i3 = 2 * order[g + 3];
            int i4 = 2 * order[g + 4], i5 = 2 * order[g + 5], i6 = 2 * order[g + 6], i7 = 2 * order[g + 7];
            float a0r = samples[i0] + samples[i1], a0i = samples[i0 + 1] + samples[i1 + 1];
            float a1r = samples[i0] - samples[i1], a1i = samples[i0 + 1] - samples[i1 + 1];
            float a2r = samples[i2] + samples[i3], a2i = samples[i2 + 1] + samples[i3 + 1];
            float a3r = samples[i2] - samples[i3], a3i = samples[i2 + 1] - samples[i3 + 1];
            float a4r = samples[i4] + samples[i5], a4i = samples[i4 + 1] + samples[i5 + 1];
            float a5r = samples[i4] - samples[i5], a5i = samples[i4 + 1] - samples[i5 + 1];
            float a6r = samples[i6] + samples[i7], a6i = samples[i6 + 1] + samples[i7 + 1];
            float a7r = samples[i6] - samples[i7], a7i = samples[i6 + 1] - samples[i7 + 1];
            // Stage 2: pairs (0,2) (1,3) (4,6) (5,7), rotations 1 and -i.
            float b0r = a0r + a2r, b0i = a0i + a2i, b2r = a0r - a2r, b2i = a0i - a2i;
            float b1r = a1r + a3i, b1i = a1i - a3r, b3r = a1r - a3i, b3i = a1i + a3r;
            float b4r = a4r + a6r, b4i = a4i + a6i, b6r = a4r - a6r, b6i = a4i - a6i;
            float b5r = a5r + a7i, b5i = a5i - a7r, b7r = a5r - a7i, b7i = a5i + a7r;
            // Stage 3: pairs (k, k+4), rotations 1, (1-i)/sqrt 2, -i, (-1-i)/sqrt 2.
            float t5r = b5r * c5 - b5i * s5, t5i = b5r * s5 + b5i * c5;
            float t7r = b7r * c7 - b7i * s7, t7i = b7r * s7 + b7i * c7;
            re[g] = b0r + b4r; im[g] = b0i + b4i; re[g + 4] = b0r - b4r; im[g + 4] = b0i - b4i;
            re[g + 1] = b1r + t5r; im[g + 1] = b1i + t5i; re[g + 5] = b1r - t5r; im[g + 5] = b1i - t5i;
            re[g + 2] = b2r + b6i; im[g + 2] = b2i - b6r; re[g + 6] = b2r - b6i; im[g + 6] = b2i + b6r;
            re[g + 3] = b3r + t7r; im[g + 3] = b3i + t7i; re[g + 7] = b3r - t7r; im[g + 7] = b3i - t7i;
        }
    }

    /// <summary>
    /// In-place iterative radix-2 transform from the fourth stage on (runs of eight already transformed); stages of
    /// eight or more lanes in vectors.
    /// </summary>
    private static void Transform(float[] re, float[] im, Plan plan)
    {
        int n = re.Length;
        ref float r = ref MemoryMarshal.GetArrayDataReference(re);
        ref float m = ref MemoryMarshal.GetArrayDataReference(im);
        ref float cos = ref MemoryMarshal.GetArrayDataReference(plan.Cos);
        ref float sin = ref MemoryMarshal.GetArrayDataReference(plan.Sin);
        int lanes = Vector.IsHardwareAccelerated ? Vector<float>.Count : int.MaxValue;
        for (int half = 8; half < n; half <<= 1)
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
