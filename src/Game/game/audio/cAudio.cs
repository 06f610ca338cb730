namespace VelvetComet;

/// <summary>
/// Splits the spectrum of its object's audio source into eight bands, each with a falling buffer, normalised by the
/// band's highest value so far, for the light and material visualisers to read.
/// </summary>
public class cAudio : Behaviour
{
    private const int BandCount = 8;
    private const float BufferStartDecrease = 0.005f;
    private const float BufferDecreaseGrowth = 1.2f;

    /// <summary>Each band's value over its highest so far, 0 to 1 (0 until the band has sounded).</summary>
    public static readonly float[] _audioBand = new float[BandCount];
    /// <summary>Each band's falling buffer over the band's highest value so far.</summary>
    public static readonly float[] _audioBandBuffer = new float[BandCount];

    public AudioSource? _audioSource;
    public readonly float[] _samples = new float[512];
    public readonly float[] _freqBand = new float[BandCount];
    public readonly float[] _bandBuffer = new float[BandCount];
    public readonly float[] _bufferDecrease = new float[BandCount];
    public readonly float[] _freqBandHighest = new float[BandCount];

    protected override void Start() => _audioSource = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (_audioSource is null) return;
        _audioSource.GetSpectrumData(_samples, 0, FFTWindow.Blackman);
        MakeFrequencyBands();
        BandBuffer();
        CreateAudioBands();
    }

    /// <summary>
    /// Band i sums the next 2 × 2^i samples (the last band two more), each weighted by its running index + 1, divided
    /// by the running sample count and scaled by 10.
    /// </summary>
    internal void MakeFrequencyBands()
    {
        // Each band's sum is a chain of additions of its own. The last band, the longest, is summed alongside the others
        // so that the two chains run side by side; every band still adds the same products in the same order.
        var samples = _samples;
        int last = BandCount - 1;
        int next = BandEnd[last - 1];
        float lastSum = 0f;
        for (int i = 0, start = 0; i < last; start = BandEnd[i], i++)
        {
            float sum = 0f;
            for (int j = start; j < BandEnd[i]; j++, next++)
            {
                sum += samples[j] * SampleWeight[j];
                lastSum += samples[next] * SampleWeight[next];
            }
            _freqBand[i] = sum / BandEnd[i] * 10f;
        }
        for (; next < BandEnd[last]; next++) lastSum += samples[next] * SampleWeight[next];
        _freqBand[last] = lastSum / BandEnd[last] * 10f;
    }

    /// <summary>The running sample count at the end of each band.</summary>
    private static readonly int[] BandEnd = MakeBandEnds();

    /// <summary>Each sample's weight in its band's sum: its index + 1.</summary>
    private static readonly float[] SampleWeight = MakeSampleWeights();

    private static int[] MakeBandEnds()
    {
        var ends = new int[BandCount];
        int count = 0;
        for (int i = 0; i < BandCount; i++)
        {
            count += 2 << i;
            if (i == BandCount - 1) count += 2;
            ends[i] = count;
        }
        return ends;
    }

    private static float[] MakeSampleWeights()
    {
        var weights = new float[MakeBandEnds()[BandCount - 1]];
        for (int i = 0; i < weights.Length; i++) weights[i] = i + 1;
        return weights;
    }

    private void BandBuffer()
    {
        for (int i = 0; i < BandCount; i++)
        {
            if (_freqBand[i] > _bandBuffer[i])
            {
                _bandBuffer[i] = _freqBand[i];
                _bufferDecrease[i] = BufferStartDecrease;
            }
            else if (_freqBand[i] < _bandBuffer[i])
            {
                _bandBuffer[i] -= _bufferDecrease[i];
                _bufferDecrease[i] *= BufferDecreaseGrowth;
            }
        }
    }

    private void CreateAudioBands()
    {
        for (int i = 0; i < BandCount; i++)
        {
            if (_freqBand[i] > _freqBandHighest[i]) _freqBandHighest[i] = _freqBand[i];
            float highest = _freqBandHighest[i];
            _audioBand[i] = highest > 0f ? _freqBand[i] / highest : 0f;
            _audioBandBuffer[i] = highest > 0f ? _bandBuffer[i] / highest : 0f;
        }
    }
}
