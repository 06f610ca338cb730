namespace VelvetComet;

/// <summary>
/// The shading programs of the corridor, the sky, the gems and the ship: each turns the properties the material effects
/// write into the one colour its shapes are drawn in.
/// </summary>
public static class EffectShaders
{
    public static readonly int Color = Material.ColorID;
    /// <summary>The colour a wall takes while its boost glow is full, and the sky's boost tint.</summary>
    public static readonly int BoostColor = Shader.PropertyToID("_BoostColor");
    /// <summary>The colour the ship's body moves toward with the music.</summary>
    public static readonly int GlowColor = Shader.PropertyToID("_GlowColor");
    public static readonly int LightStripBrightness = Shader.PropertyToID("_LightStripBrightness");
    public static readonly int BoostModeOpacity = Shader.PropertyToID("_BoostModeOpacity");
    public static readonly int BoostColourOverride = Shader.PropertyToID("_BoostColourOverride");
    public static readonly int MaterialTime = Shader.PropertyToID("_MaterialTime");
    public static readonly int Refraction = Shader.PropertyToID("_Refraction");

    /// <summary>How much of the boost colour a fully glowing wall shows.</summary>
    private const float WallBoostMix = 0.75f;
    /// <summary>How far the light strips' brightness swings with the global time.</summary>
    private const float StripPulse = 0.1f;

    /// <summary>
    /// A wall: its colour brightened by the square of its light-strip level, which pulses a little with the global
    /// "_MaterialTime", then mixed toward the boost colour by its boost glow.
    /// </summary>
    public static readonly Shader Wall = new("Corridor/Wall", static (in ShaderInputs p) =>
    {
        float strip = p.GetFloat(LightStripBrightness);
        float pulse = 1f - StripPulse + StripPulse * MathF.Sin(2f * MathF.PI * p.GetFloat(MaterialTime));
        var lit = p.GetColor(Color) * (0.3f + 0.7f * strip * strip * pulse);
        return Engine.Color.Lerp(lit, p.GetColor(BoostColor), WallBoostMix * p.GetFloat(BoostModeOpacity)).WithAlpha(1f);
    });

    /// <summary>The sky: its colour mixed toward its boost colour by "_BoostColourOverride".</summary>
    public static readonly Shader Sky = new("Corridor/Sky", static (in ShaderInputs p) =>
        Engine.Color.Lerp(p.GetColor(Color), p.GetColor(BoostColor), p.GetFloat(BoostColourOverride)));

    /// <summary>A gem: a flash of extra brightness while its "_MaterialTime" ramps from 0 to 1, none while it holds at 1.</summary>
    public static readonly Shader Gem = new("Pickups/Gem", static (in ShaderInputs p) =>
        (p.GetColor(Color) * (1f + 0.8f * MathF.Sin(MathF.PI * MathEx.Clamp01(p.GetFloat(MaterialTime))))).WithAlpha(1f));

    /// <summary>The ship's body: its colour moved toward its glow colour by "_Refraction".</summary>
    public static readonly Shader ShipBody = new("Ship/Body", static (in ShaderInputs p) =>
        Engine.Color.Lerp(p.GetColor(Color), p.GetColor(GlowColor), 0.7f * p.GetFloat(Refraction)));
}
