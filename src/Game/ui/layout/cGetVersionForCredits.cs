using Engine.UI;

namespace VelvetComet;

/// <summary>Writes the game's version and build number ("1.4.2 - 77") into its text each time it is enabled.</summary>
public class cGetVersionForCredits : Behaviour
{
    /// <summary>The text written; the one on this object when not set.</summary>
    public RichText? m_CreditsText;

    protected override void Awake() => m_CreditsText ??= GetComponent<RichText>();

    protected override void OnEnable()
    {
        var app = Main.ZorApp;
        if (m_CreditsText is null || app is null) return;
        m_CreditsText.text = app.GetBundleVersion() + " - " + app.GetP4Version().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
