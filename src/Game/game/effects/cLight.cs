namespace VelvetComet;

/// <summary>A music visualiser: drives the light on its object between two intensities by one spectrum band's falling buffer.</summary>
public class cLight : Behaviour
{
    /// <summary>0 to 7.</summary>
    public int _band;
    public float _minIntensity;
    public float _maxIntensity;
    public Light? _light;

    protected override void Start() => _light = GetComponent<Light>();

    protected override void Update()
    {
        if (_light is null) return;
        _light.intensity = _minIntensity + cAudio._audioBandBuffer[_band] * (_maxIntensity - _minIntensity);
    }
}
