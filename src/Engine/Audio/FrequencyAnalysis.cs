using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
        // A clip's samples never change, so its spectrum at a position is worked out once: a looping clip comes back
        // to the same positions (a four-second loop at 60 frames a second to the same 240), frame after frame.
        int position = start % clip.samples;
        if (plan.Spectra.TryCopy(clip, position, volume, bins)) return;
        var samples = plan.Samples;
        clip.ReadWeighedSamples(start, samples, plan.Weights);
        int half = plan.Size / 2;
        var (re, im) = (plan.Real, plan.Imaginary);
        if (!FirstStagesEightRuns(samples, re, im, plan)) FirstStages(samples, re, im, plan);
        Transform(re, im, plan);
        float scale = (float)(2.0 * volume / plan.WeightSum);
        SplitBin(re, im, plan, bins, scale, 0);
        for (int k = Split(re, im, plan, bins, scale); k < half; k++) SplitBin(re, im, plan, bins, scale, k);
        plan.Spectra.Keep(clip, position, volume, bins);
    }

    /// <summary>
    /// Spectra of one plan already worked out, each kept under its clip, position in the clip and volume. One slot per
    /// position modulo the slot count: positions a frame apart fall in different slots, and a position whose slot
    /// another holds is worked out again. The slots are made with the plan, so keeping a spectrum allocates nothing.
    /// </summary>
    internal sealed class SpectrumCache
    {
        /// <summary>Bytes of spectra a plan keeps, in a power-of-two count of slots (512 slots of 512 bins).</summary>
        private const int CacheBytes = 1 << 20;

        private readonly int m_Bins;
        private readonly int m_SlotMask;
        private readonly float[] m_Spectra;
        private readonly AudioClip?[] m_Clips;
        private readonly int[] m_Positions;
        private readonly float[] m_Volumes;

        public SpectrumCache(int bins)
        {
            m_Bins = bins;
            int slots = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, CacheBytes / (bins * sizeof(float))));
            m_SlotMask = slots - 1;
            m_Spectra = new float[slots * bins];
            m_Clips = new AudioClip?[slots];
            m_Positions = new int[slots];
            m_Volumes = new float[slots];
        }

        /// <summary>Copies the kept spectrum of the clip at the position and volume into <paramref name="bins"/>; false when none is kept.</summary>
        public bool TryCopy(AudioClip clip, int position, float volume, float[] bins)
        {
            int slot = position & m_SlotMask;
            if (m_Clips[slot] != clip || m_Positions[slot] != position
                || BitConverter.SingleToInt32Bits(m_Volumes[slot]) != BitConverter.SingleToInt32Bits(volume))
            {
                return false;
            }
            m_Spectra.AsSpan(slot * m_Bins, m_Bins).CopyTo(bins);
            return true;
        }

        /// <summary>Keeps <paramref name="bins"/> as the spectrum of the clip at the position and volume, in place of what its slot held.</summary>
        public void Keep(AudioClip clip, int position, float volume, float[] bins)
        {
            int slot = position & m_SlotMask;
            bins.AsSpan().CopyTo(m_Spectra.AsSpan(slot * m_Bins, m_Bins));
            m_Clips[slot] = clip;
            m_Positions[slot] = position;
            m_Volumes[slot] = volume;
        }
    }

    /// <summary>Bin k of the real signal's spectrum from the half-size transform.</summary>
    private static void SplitBin(float[] re, float[] im, Plan plan, float[] bins, float scale, int k)
    {
        // The spectra of the even and the odd samples, from bin k and the mirrored bin; then the odd rotated by k.
        int half = re.Length;
        int mirror = k == 0 ? 0 : half - k;
        float aRe = re[k], aIm = im[k], bRe = re[mirror], bIm = -im[mirror];
        float evenRe = aRe + bRe, evenIm = aIm + bIm;
        float oddRe = aIm - bIm, oddIm = bRe - aRe;
        float wRe = plan.Cos[half + k], wIm = plan.Sin[half + k];
        float xRe = evenRe + oddRe * wRe - oddIm * wIm, xIm = evenIm + oddRe * wIm + oddIm * wRe;
        bins[k] = 0.5f * MathF.Sqrt(xRe * xRe + xIm * xIm) * scale;
    }

    /// <summary>
    /// <see cref="SplitBin"/> for bins 1 on, eight at a time, the mirrored bins read backwards: the same operations in
    /// the same order, so the same values. Returns the first bin left to the one-bin form.
    /// </summary>
    private static int Split(float[] re, float[] im, Plan plan, float[] bins, float scale)
    {
        int half = re.Length;
        int k = 1;
        if (!Vector256.IsHardwareAccelerated) return k;
        ref float r = ref MemoryMarshal.GetArrayDataReference(re);
        ref float m = ref MemoryMarshal.GetArrayDataReference(im);
        ref float cos = ref MemoryMarshal.GetArrayDataReference(plan.Cos);
        ref float sin = ref MemoryMarshal.GetArrayDataReference(plan.Sin);
        ref float output = ref MemoryMarshal.GetArrayDataReference(bins);
        var reverse = Vector256.Create(7, 6, 5, 4, 3, 2, 1, 0);
        var halfScale = Vector256.Create(0.5f);
        var scaled = Vector256.Create(scale);
        for (; k + 8 <= half; k += 8)
        {
            nuint at = (nuint)k, mirror = (nuint)(half - k - 7);
            var aRe = Vector256.LoadUnsafe(ref r, at);
            var aIm = Vector256.LoadUnsafe(ref m, at);
            var bRe = Vector256.Shuffle(Vector256.LoadUnsafe(ref r, mirror), reverse);
            var bIm = -Vector256.Shuffle(Vector256.LoadUnsafe(ref m, mirror), reverse);
            var evenRe = aRe + bRe;
            var evenIm = aIm + bIm;
            var oddRe = aIm - bIm;
            var oddIm = bRe - aRe;
            var wRe = Vector256.LoadUnsafe(ref cos, (nuint)half + at);
            var wIm = Vector256.LoadUnsafe(ref sin, (nuint)half + at);
            var xRe = evenRe + oddRe * wRe - oddIm * wIm;
            var xIm = evenIm + oddRe * wIm + oddIm * wRe;
            (halfScale * Vector256.Sqrt(xRe * xRe + xIm * xIm) * scaled).StoreUnsafe(ref output, at);
        }
        return k;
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
            Spectra = new SpectrumCache(points);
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
        public SpectrumCache Spectra { get; }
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

    /// <summary>Each sample times its weight, written to <paramref name="into"/> (which may be the samples themselves).</summary>
    internal static void Weigh(ReadOnlySpan<float> samples, ReadOnlySpan<float> weights, Span<float> into)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            ref float s = ref MemoryMarshal.GetReference(samples);
            ref float w = ref MemoryMarshal.GetReference(weights);
            ref float o = ref MemoryMarshal.GetReference(into);
            for (; i + Vector<float>.Count <= samples.Length; i += Vector<float>.Count)
                (Vector.LoadUnsafe(ref s, (nuint)i) * Vector.LoadUnsafe(ref w, (nuint)i)).StoreUnsafe(ref o, (nuint)i);
        }
        for (; i < samples.Length; i++) into[i] = samples[i] * weights[i];
    }

    /// <summary>
    /// The first three stages of the transform in one pass: each run of eight points, taken from the samples in
    /// bit-reversed order (even samples real, odd imaginary), gets its eight-point transform with the stages' rotations
    /// written out (by 1, -i and the two diagonals), so no stage of fewer than eight lanes runs as a loop.
    /// </summary>
    internal static void FirstStages(float[] samples, float[] re, float[] im, Plan plan)
    {
        // The plan sizes every buffer, so the reads and writes below stay inside them without bounds checks.
        ref float s = ref MemoryMarshal.GetArrayDataReference(samples);
        ref float r = ref MemoryMarshal.GetArrayDataReference(re);
        ref float m = ref MemoryMarshal.GetArrayDataReference(im);
        ref int order = ref MemoryMarshal.GetArrayDataReference(plan.Order);
        float c5 = plan.Cos[5], s5 = plan.Sin[5], c7 = plan.Cos[7], s7 = plan.Sin[7];
        for (int g = 0; g + 8 <= re.Length; g += 8)
        {
            // Stage 1: pairs (0,1) (2,3) (4,5) (6,7), rotation 1.
            ref float x0 = ref Unsafe.Add(ref s, 2 * Unsafe.Add(ref order, g));
            ref float x1 = ref Unsafe.Add(ref s, 2 * Unsafe.Add(ref order, g + 1));
            ref float x2 = ref Unsafe.Add(ref s, 2 * Unsafe.Add(ref order, g + 2));
            ref float x3 = ref Unsafe.Add(ref s, 2 * Unsafe.Add(ref order, g + 3));
            ref float x4 = ref Unsafe.Add(ref s, 2 * Unsafe.Add(ref order, g + 4));
            ref float x5 = ref Unsafe.Add(ref s, 2 * Unsafe.Add(ref order, g + 5));
            ref float x6 = ref Unsafe.Add(ref s, 2 * Unsafe.Add(ref order, g + 6));
            ref float x7 = ref Unsafe.Add(ref s, 2 * Unsafe.Add(ref order, g + 7));
            float a0r = x0 + x1, a0i = Unsafe.Add(ref x0, 1) + Unsafe.Add(ref x1, 1);
            float a1r = x0 - x1, a1i = Unsafe.Add(ref x0, 1) - Unsafe.Add(ref x1, 1);
            float a2r = x2 + x3, a2i = Unsafe.Add(ref x2, 1) + Unsafe.Add(ref x3, 1);
            float a3r = x2 - x3, a3i = Unsafe.Add(ref x2, 1) - Unsafe.Add(ref x3, 1);
            float a4r = x4 + x5, a4i = Unsafe.Add(ref x4, 1) + Unsafe.Add(ref x5, 1);
            float a5r = x4 - x5, a5i = Unsafe.Add(ref x4, 1) - Unsafe.Add(ref x5, 1);
            float a6r = x6 + x7, a6i = Unsafe.Add(ref x6, 1) + Unsafe.Add(ref x7, 1);
            float a7r = x6 - x7, a7i = Unsafe.Add(ref x6, 1) - Unsafe.Add(ref x7, 1);
            // Stage 2: pairs (0,2) (1,3) (4,6) (5,7), rotations 1 and -i.
            float b0r = a0r + a2r, b0i = a0i + a2i, b2r = a0r - a2r, b2i = a0i - a2i;
            float b1r = a1r + a3i, b1i = a1i - a3r, b3r = a1r - a3i, b3i = a1i + a3r;
            float b4r = a4r + a6r, b4i = a4i + a6i, b6r = a4r - a6r, b6i = a4i - a6i;
            float b5r = a5r + a7i, b5i = a5i - a7r, b7r = a5r - a7i, b7i = a5i + a7r;
            // Stage 3: pairs (k, k+4), rotations 1, (1-i)/sqrt 2, -i, (-1-i)/sqrt 2.
            float t5r = b5r * c5 - b5i * s5, t5i = b5r * s5 + b5i * c5;
            float t7r = b7r * c7 - b7i * s7, t7i = b7r * s7 + b7i * c7;
            ref float yr = ref Unsafe.Add(ref r, g);
            ref float yi = ref Unsafe.Add(ref m, g);
            yr = b0r + b4r; yi = b0i + b4i; Unsafe.Add(ref yr, 4) = b0r - b4r; Unsafe.Add(ref yi, 4) = b0i - b4i;
            Unsafe.Add(ref yr, 1) = b1r + t5r; Unsafe.Add(ref yi, 1) = b1i + t5i; Unsafe.Add(ref yr, 5) = b1r - t5r; Unsafe.Add(ref yi, 5) = b1i - t5i;
            Unsafe.Add(ref yr, 2) = b2r + b6i; Unsafe.Add(ref yi, 2) = b2i - b6r; Unsafe.Add(ref yr, 6) = b2r - b6i; Unsafe.Add(ref yi, 6) = b2i + b6r;
            Unsafe.Add(ref yr, 3) = b3r + t7r; Unsafe.Add(ref yi, 3) = b3i + t7i; Unsafe.Add(ref yr, 7) = b3r - t7r; Unsafe.Add(ref yi, 7) = b3i - t7i;
        }
    }

    /// <summary>
    /// <see cref="FirstStages"/> for eight runs at a time, one run in each vector lane: the same operations in the same
    /// order, so the same values. With N points, run g (a multiple of 8) takes its point k from the bit-reversed place
    /// rev(g) + rev3(k)·N/8, and rev(g) over the runs g = 8·rev(b), b = 8q … 8q + 7, are the consecutive points b, so each
    /// point k of the eight runs is one load of eight consecutive complex samples, split into real and imaginary parts.
    /// The eight outputs of each lane are turned into a row and stored at its run's place. False, doing nothing, without
    /// the vector instructions or below 64 points.
    /// </summary>
    internal static bool FirstStagesEightRuns(float[] samples, float[] re, float[] im, Plan plan)
    {
        int points = re.Length;
        if (!Avx.IsSupported || points < 64) return false;
        ref float s = ref MemoryMarshal.GetArrayDataReference(samples);
        ref float r = ref MemoryMarshal.GetArrayDataReference(re);
        ref float m = ref MemoryMarshal.GetArrayDataReference(im);
        var order = plan.Order;
        var c5 = Vector256.Create(plan.Cos[5]);
        var s5 = Vector256.Create(plan.Sin[5]);
        var c7 = Vector256.Create(plan.Cos[7]);
        var s7 = Vector256.Create(plan.Sin[7]);
        int stride = points / 8;
        Span<int> runs = stackalloc int[8];
        for (int first = 0; first < stride; first += 8)
        {
            // Point k of the runs whose bit-reversed starts are first … first + 7.
            Load(ref s, first + stride * 0, out var x0r, out var x0i);
            Load(ref s, first + stride * 4, out var x1r, out var x1i);
            Load(ref s, first + stride * 2, out var x2r, out var x2i);
            Load(ref s, first + stride * 6, out var x3r, out var x3i);
            Load(ref s, first + stride * 1, out var x4r, out var x4i);
            Load(ref s, first + stride * 5, out var x5r, out var x5i);
            Load(ref s, first + stride * 3, out var x6r, out var x6i);
            Load(ref s, first + stride * 7, out var x7r, out var x7i);
            var a0r = x0r + x1r; var a0i = x0i + x1i;
            var a1r = x0r - x1r; var a1i = x0i - x1i;
            var a2r = x2r + x3r; var a2i = x2i + x3i;
            var a3r = x2r - x3r; var a3i = x2i - x3i;
            var a4r = x4r + x5r; var a4i = x4i + x5i;
            var a5r = x4r - x5r; var a5i = x4i - x5i;
            var a6r = x6r + x7r; var a6i = x6i + x7i;
            var a7r = x6r - x7r; var a7i = x6i - x7i;
            var b0r = a0r + a2r; var b0i = a0i + a2i; var b2r = a0r - a2r; var b2i = a0i - a2i;
            var b1r = a1r + a3i; var b1i = a1i - a3r; var b3r = a1r - a3i; var b3i = a1i + a3r;
            var b4r = a4r + a6r; var b4i = a4i + a6i; var b6r = a4r - a6r; var b6i = a4i - a6i;
            var b5r = a5r + a7i; var b5i = a5i - a7r; var b7r = a5r - a7i; var b7i = a5i + a7r;
            var t5r = b5r * c5 - b5i * s5; var t5i = b5r * s5 + b5i * c5;
            var t7r = b7r * c7 - b7i * s7; var t7i = b7r * s7 + b7i * c7;
            // Lane i holds the run of bit-reversed start first + LaneRun[i] (the order the split of the loads leaves).
            for (int i = 0; i < 8; i++) runs[i] = 8 * order[8 * (first + LaneRun[i])];
            StoreRows(ref r, runs, b0r + b4r, b1r + t5r, b2r + b6i, b3r + t7r, b0r - b4r, b1r - t5r, b2r - b6i, b3r - t7r);
            StoreRows(ref m, runs, b0i + b4i, b1i + t5i, b2i - b6r, b3i + t7i, b0i - b4i, b1i - t5i, b2i + b6r, b3i - t7i);
        }
        return true;
    }

    // A plain array, not a span over constant data: an unoptimised build calls a runtime helper that allocates
    // every time such a span is read, and this is read eight times a pass.
    /// <summary>Which of the eight runs of a pass of <see cref="FirstStagesEightRuns"/> each lane holds.</summary>
    private static readonly int[] LaneRun = [0, 1, 4, 5, 2, 3, 6, 7];

    /// <summary>Complex samples point … point + 7 (real, imaginary interleaved) split into their parts, in the lane order of <see cref="LaneRun"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Load(ref float samples, int point, out Vector256<float> real, out Vector256<float> imaginary)
    {
        var low = Vector256.LoadUnsafe(ref samples, (nuint)(2 * point));
        var high = Vector256.LoadUnsafe(ref samples, (nuint)(2 * point + 8));
        real = Avx.Shuffle(low, high, 0b10_00_10_00);
        imaginary = Avx.Shuffle(low, high, 0b11_01_11_01);
    }

    /// <summary>Stores lane i of the eight outputs y0 … y7 as the row of eight at <paramref name="at"/>[i] (an 8 × 8 transpose).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void StoreRows(ref float into, ReadOnlySpan<int> at,
        Vector256<float> y0, Vector256<float> y1, Vector256<float> y2, Vector256<float> y3,
        Vector256<float> y4, Vector256<float> y5, Vector256<float> y6, Vector256<float> y7)
    {
        var t0 = Avx.UnpackLow(y0, y1); var t1 = Avx.UnpackHigh(y0, y1);
        var t2 = Avx.UnpackLow(y2, y3); var t3 = Avx.UnpackHigh(y2, y3);
        var t4 = Avx.UnpackLow(y4, y5); var t5 = Avx.UnpackHigh(y4, y5);
        var t6 = Avx.UnpackLow(y6, y7); var t7 = Avx.UnpackHigh(y6, y7);
        var u0 = Avx.Shuffle(t0, t2, 0x44); var u1 = Avx.Shuffle(t0, t2, 0xEE);
        var u2 = Avx.Shuffle(t1, t3, 0x44); var u3 = Avx.Shuffle(t1, t3, 0xEE);
        var u4 = Avx.Shuffle(t4, t6, 0x44); var u5 = Avx.Shuffle(t4, t6, 0xEE);
        var u6 = Avx.Shuffle(t5, t7, 0x44); var u7 = Avx.Shuffle(t5, t7, 0xEE);
        Avx.Permute2x128(u0, u4, 0x20).StoreUnsafe(ref into, (nuint)at[0]);
        Avx.Permute2x128(u1, u5, 0x20).StoreUnsafe(ref into, (nuint)at[1]);
        Avx.Permute2x128(u2, u6, 0x20).StoreUnsafe(ref into, (nuint)at[2]);
        Avx.Permute2x128(u3, u7, 0x20).StoreUnsafe(ref into, (nuint)at[3]);
        Avx.Permute2x128(u0, u4, 0x31).StoreUnsafe(ref into, (nuint)at[4]);
        Avx.Permute2x128(u1, u5, 0x31).StoreUnsafe(ref into, (nuint)at[5]);
        Avx.Permute2x128(u2, u6, 0x31).StoreUnsafe(ref into, (nuint)at[6]);
        Avx.Permute2x128(u3, u7, 0x31).StoreUnsafe(ref into, (nuint)at[7]);
    }

    /// <summary>
    /// In-place iterative radix-2 transform from the fourth stage on (runs of eight already transformed); stages of
    /// eight or more lanes in vectors, two stages at a time where two are left.
    /// </summary>
    private static void Transform(float[] re, float[] im, Plan plan)
    {
        int n = re.Length;
        int lanes = Vector.IsHardwareAccelerated ? Vector<float>.Count : int.MaxValue;
        for (int half = 8; half < n;)
        {
            if (half >= lanes && 4 * half <= n)
            {
                TwoStages(re, im, plan, half);
                half <<= 2;
            }
            else
            {
                Stage(re, im, plan, half, lanes);
                half <<= 1;
            }
        }
    }

    /// <summary>
    /// The stages of half-lengths h and 2h in one pass over each run of 4h points: the same butterflies with the same
    /// rotations as two passes of <see cref="Stage"/>, held in registers in between, so the same values.
    /// </summary>
    private static void TwoStages(float[] re, float[] im, Plan plan, int h)
    {
        int n = re.Length;
        ref float r = ref MemoryMarshal.GetArrayDataReference(re);
        ref float m = ref MemoryMarshal.GetArrayDataReference(im);
        ref float cos = ref MemoryMarshal.GetArrayDataReference(plan.Cos);
        ref float sin = ref MemoryMarshal.GetArrayDataReference(plan.Sin);
        int lanes = Vector<float>.Count;
        for (int i = 0; i < n; i += 4 * h)
        {
            for (int k = 0; k < h; k += lanes)
            {
                nuint a = (nuint)(i + k), b = a + (nuint)h, c = b + (nuint)h, d = c + (nuint)h;
                var aRe = Vector.LoadUnsafe(ref r, a);
                var aIm = Vector.LoadUnsafe(ref m, a);
                var bRe = Vector.LoadUnsafe(ref r, b);
                var bIm = Vector.LoadUnsafe(ref m, b);
                var cRe = Vector.LoadUnsafe(ref r, c);
                var cIm = Vector.LoadUnsafe(ref m, c);
                var dRe = Vector.LoadUnsafe(ref r, d);
                var dIm = Vector.LoadUnsafe(ref m, d);
                // Stage h: (a, b) and (c, d), both rotated by the factor of k.
                var wRe = Vector.LoadUnsafe(ref cos, (nuint)(h + k));
                var wIm = Vector.LoadUnsafe(ref sin, (nuint)(h + k));
                Butterfly(ref aRe, ref aIm, ref bRe, ref bIm, wRe, wIm);
                Butterfly(ref cRe, ref cIm, ref dRe, ref dIm, wRe, wIm);
                // Stage 2h: (a, c) rotated by the factor of k, (b, d) by that of k + h.
                Butterfly(ref aRe, ref aIm, ref cRe, ref cIm, Vector.LoadUnsafe(ref cos, (nuint)(2 * h + k)), Vector.LoadUnsafe(ref sin, (nuint)(2 * h + k)));
                Butterfly(ref bRe, ref bIm, ref dRe, ref dIm, Vector.LoadUnsafe(ref cos, (nuint)(3 * h + k)), Vector.LoadUnsafe(ref sin, (nuint)(3 * h + k)));
                aRe.StoreUnsafe(ref r, a);
                aIm.StoreUnsafe(ref m, a);
                bRe.StoreUnsafe(ref r, b);
                bIm.StoreUnsafe(ref m, b);
                cRe.StoreUnsafe(ref r, c);
                cIm.StoreUnsafe(ref m, c);
                dRe.StoreUnsafe(ref r, d);
                dIm.StoreUnsafe(ref m, d);
            }
        }
    }

    /// <summary>a, b := a + w·b, a - w·b.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Butterfly(ref Vector<float> aRe, ref Vector<float> aIm, ref Vector<float> bRe, ref Vector<float> bIm, Vector<float> wRe, Vector<float> wIm)
    {
        var tRe = bRe * wRe - bIm * wIm;
        var tIm = bRe * wIm + bIm * wRe;
        bRe = aRe - tRe;
        bIm = aIm - tIm;
        aRe += tRe;
        aIm += tIm;
    }

    /// <summary>One radix-2 stage of half-length <paramref name="half"/>; in vectors when it spans whole vectors.</summary>
    private static void Stage(float[] re, float[] im, Plan plan, int half, int lanes)
    {
        int n = re.Length;
        ref float r = ref MemoryMarshal.GetArrayDataReference(re);
        ref float m = ref MemoryMarshal.GetArrayDataReference(im);
        ref float cos = ref MemoryMarshal.GetArrayDataReference(plan.Cos);
        ref float sin = ref MemoryMarshal.GetArrayDataReference(plan.Sin);
        for (int i = 0; i < n; i += 2 * half)
        {
            int k = 0;
            if (half >= lanes)
            {
                for (; k < half; k += lanes)
                {
                    nuint a = (nuint)(i + k), b = a + (nuint)half, t = (nuint)(half + k);
                    var aRe = Vector.LoadUnsafe(ref r, a);
                    var aIm = Vector.LoadUnsafe(ref m, a);
                    var bRe = Vector.LoadUnsafe(ref r, b);
                    var bIm = Vector.LoadUnsafe(ref m, b);
                    Butterfly(ref aRe, ref aIm, ref bRe, ref bIm, Vector.LoadUnsafe(ref cos, t), Vector.LoadUnsafe(ref sin, t));
                    aRe.StoreUnsafe(ref r, a);
                    aIm.StoreUnsafe(ref m, a);
                    bRe.StoreUnsafe(ref r, b);
                    bIm.StoreUnsafe(ref m, b);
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
