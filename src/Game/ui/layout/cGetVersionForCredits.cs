using System.Globalization;
using Engine.UI;
using Zorvane;

namespace VelvetComet;

/// <summary>Writes the game's version and build number ("1.0 (1) - 1") into its text each time it is enabled.</summary>
public class cGetVersionForCredits : Behaviour
{
    /// <summary>Designer-set: the text; the one on this object when not set.</summary>
    public Text? m_CreditsText;

    protected override void Awake()
    {
        m_CreditsText ??= GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        if (m_CreditsText is null || Main.ZorApp is not { } app) return;
        m_CreditsText.text = app.GetBundleVersion() + " - " + app.GetP4Version().ToString(CultureInfo.InvariantCulture);
    }
}
