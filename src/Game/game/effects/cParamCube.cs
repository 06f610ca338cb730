namespace VelvetComet;

/// <summary>
/// A music visualiser: writes one spectrum band (its falling buffer, or the band itself) into "_Refraction" of its
/// renderer's own material copy, so no other user of the material changes with it.
/// </summary>
public class cParamCube : Behaviour
{
    private static readonly int s_Refraction = Shader.PropertyToID("_Refraction");

    /// <summary>0 to 7.</summary>
    public int _band;
    /// <summary>Not read.</summary>
    public float _startScale;
    /// <summary>Not read.</summary>
    public float _scaleMultiplier;
    public bool _useBuffer;
    public Material? _material;

    protected override void Start() => _material = GetComponent<Renderer>()?.material;

    protected override void Update()
    {
        if (_material is null) return;
        _material.SetFloat(s_Refraction, _useBuffer ? cAudio._audioBandBuffer[_band] : cAudio._audioBand[_band]);
    }
}
