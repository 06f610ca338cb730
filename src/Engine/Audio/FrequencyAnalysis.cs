namespace Engine;

/// <summary>The windowed Fourier transform behind <see cref="AudioSource.GetSpectrumData"/>.</summary>
internal static class FrequencyAnalysis
{
    /// <summary>Fills <paramref name="bins"/> with the magnitudes of 2 × bins samples of <paramref name="clip"/> from <paramref name="start"/>.</summary>
    public static void Analyse(AudioClip clip, int start, float[] bins, FFTWindow window, float volume, AudioState audio)
    {
        int size = bins.Length * 2;
        var (re, im) = audio.SpectrumBuffers(size);
        double weightSum = 0;
        for (int i = 0; i < size; i++)
        {
            double w = Weight(window, i, size);
            weightSum += w;
            re[i] = (float)(clip.SampleAt((start + i) % clip.samples) * w);
            im[i] = 0f;
        }
        Transform(re, im, size);
        float scale = (float)(2.0 * volume / weightSum);
        for (int k = 0; k < bins.Length; k++) bins[k] = MathF.Sqrt(re[k] * re[k] + im[k] * im[k]) * scale;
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

    /// <summary>In-place iterative radix-2 transform of the first <paramref name="n"/> values (a power of two).</summary>
    private static void Transform(float[] re, float[] im, int n)
    {
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            double angle = -2 * Math.PI / length;
            float wRe = (float)Math.Cos(angle), wIm = (float)Math.Sin(angle);
            for (int i = 0; i < n; i += length)
            {
                float cRe = 1f, cIm = 0f;
                for (int k = 0; k < length / 2; k++)
                {
                    int a = i + k, b = a + length / 2;
                    float tRe = re[b] * cRe - im[b] * cIm, tIm = re[b] * cIm + im[b] * cRe;
                    re[b] = re[a] - tRe;
                    im[b] = im[a] - tIm;
                    re[a] += tRe;
                    im[a] += tIm;
                    float nRe = cRe * wRe - cIm * wIm;
                    cIm = cRe * wIm + cIm * wRe;
                    cRe = nRe;
                }
            }
        }
    }
}
