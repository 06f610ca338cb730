using Engine.UI;

namespace VelvetComet;

/// <summary>
/// A tag on a UI slider naming what it controls. The graphics-quality slider shows the current quality level each
/// time its object becomes active, whatever it showed before; pages switch their sliders' input with their transitions.
/// </summary>
public class cSlider : Behaviour
{
    public enum eSlider
    {
        NOT_SET = 0,
        GRAPHICS_QUALITY = 1,
        COUNT = 2,
    }

    /// <summary>Designer-set: what the slider controls.</summary>
    public eSlider m_Slider;

    /// <summary>Designer-set: the page lists the slider under its kind.</summary>
    public bool m_bAccessSliderGlobally;

    /// <summary>The slider on the same object.</summary>
    public Slider? m_SliderComponent;

    protected override void Awake()
    {
        m_SliderComponent = GetComponent<Slider>();
        m_SliderComponent?.onValueChanged.AddListener(SliderValueChanged);
    }

    protected override void OnEnable()
    {
        var shown = GetShownValue(m_Slider);
        if (shown is float value && m_SliderComponent is not null) m_SliderComponent.value = value;
    }

    /// <summary>Switches the slider's input on or off.</summary>
    public void SetInteractable(bool bInteractable)
    {
        m_SliderComponent ??= GetComponent<Slider>();
        if (m_SliderComponent is not null) m_SliderComponent.interactable = bInteractable;
    }

    /// <summary>The value a slider of a kind takes when it is shown: the quality level for the quality slider, else none.</summary>
    public static float? GetShownValue(eSlider slider)
    {
        if (slider != eSlider.GRAPHICS_QUALITY) return null;
        var quality = Main.QualityManager;
        return quality is null ? null : (float)quality.GetQualityLevel();
    }

    /// <summary>Nothing: the page that holds the slider reads its value.</summary>
    private void SliderValueChanged(float value)
    {
    }
}
