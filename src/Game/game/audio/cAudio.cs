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
    private void MakeFrequencyBands()
    {
        int count = 0;
        for (int i = 0; i < BandCount; i++)
        {
            int sampleCount = 2 << i;
            if (i == BandCount - 1) sampleCount += 2;
            float sum = 0f;
            for (int j = 0; j < sampleCount; j++)
            {
                sum += _samples[count] * (count + 1);
                count++;
            }
            _freqBand[i] = sum / count * 10f;
        }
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
