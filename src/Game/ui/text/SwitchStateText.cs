using Engine.UI;

namespace VelvetComet;

/// <summary>
/// The state text of a settings switch whose state the page shows only by its off-marker (haptics, battery saver):
/// reads the translated "Off" while the marker is active and "On" otherwise. It follows the marker at the end of every
/// frame it is enabled, after the page refreshed its markers, so it changes with the switch the moment it is pressed.
/// </summary>
public class SwitchStateText : Behaviour
{
    /// <summary>Designer-set: the marker the page shows while the switch is off.</summary>
    public SceneObject? m_OffMarker;

    /// <summary>The text it writes, found on its own object when it is created.</summary>
    public Text? m_Text;

    protected override void Awake() => m_Text ??= GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (m_Text is null || m_OffMarker is null) return;
        string text = m_OffMarker.activeSelf ? TermCatalogue.UI_General.Off : TermCatalogue.UI_General.On;
        if (m_Text.text != text) m_Text.text = text;
    }
}
