namespace Engine;

/// <summary>
/// A render-pipeline settings asset: how finely the scene is drawn. Designer data, handed to
/// <see cref="QualitySettings.renderPipeline"/>.
/// </summary>
public sealed class RenderPipelineAsset
{
    public string name { get; init; } = string.Empty;
    /// <summary>Scale of the drawing buffer against the screen, 0.1 to 2.</summary>
    public float renderScale { get; init; } = 1f;
    /// <summary>Multisample anti-aliasing samples: 1, 2, 4 or 8.</summary>
    public int msaaSampleCount { get; init; } = 1;
    public bool supportsHDR { get; init; }
    public float shadowDistance { get; init; } = 50f;
}

/// <summary>One of the project's quality presets.</summary>
public sealed record QualityPreset(string Name, int AntiAliasing, float ShadowDistance, int PixelLightCount);

/// <summary>
/// The project's quality presets and which one applies, with the render-pipeline asset in use. The presets are the
/// project's: three for iOS, then three for Android, each low, medium and high.
/// </summary>
public sealed class QualityState
{
    private static readonly QualityPreset[] s_ProjectPresets =
    [
        new("IOS_LOW", 0, 0f, 0), new("IOS_MEDIUM", 2, 20f, 1), new("IOS_HIGH", 4, 50f, 2),
        new("ANDROID_LOW", 0, 0f, 0), new("ANDROID_MEDIUM", 2, 20f, 1), new("ANDROID_HIGH", 4, 50f, 2),
    ];

    private readonly string[] m_Names;

    internal QualityState()
    {
        m_Names = Array.ConvertAll(s_ProjectPresets, static p => p.Name);
        level = s_ProjectPresets.Length - 1;
    }

    public IReadOnlyList<QualityPreset> presets => s_ProjectPresets;
    public string[] names => (string[])m_Names.Clone();
    /// <summary>Index of the applied preset.</summary>
    public int level { get; private set; }
    public QualityPreset current => s_ProjectPresets[level];
    /// <summary>Whether the last change applied its expensive parts (anti-aliasing, shadows) at once.</summary>
    public bool expensiveChangesApplied { get; private set; } = true;
    /// <summary>The render-pipeline asset in use; null draws with the built-in settings.</summary>
    public RenderPipelineAsset? renderPipeline { get; set; }

    /// <summary>Applies the preset at <paramref name="index"/>; an index out of range changes nothing (logged).</summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if ((uint)index >= (uint)s_ProjectPresets.Length)
        {
            Log.Warning("QualitySettings: no quality preset at index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        level = index;
        expensiveChangesApplied = applyExpensiveChanges;
    }
}

/// <summary>The current world's quality presets.</summary>
public static class QualitySettings
{
    private static QualityState State => World.Current.Quality;
    public static string[] names => State.names;
    public static int GetQualityLevel() => State.level;
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => State.SetQualityLevel(index, applyExpensiveChanges);
    public static QualityPreset current => State.current;
    public static RenderPipelineAsset? renderPipeline { get => State.renderPipeline; set => State.renderPipeline = value; }
}

/// <summary>A screen mode: size in pixels and refresh rate.</summary>
public readonly record struct Resolution(int width, int height, int refreshRate);
