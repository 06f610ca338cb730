using System.Numerics;

namespace VelvetComet;

/// <summary>A distance marker in the corridor; its centre texts turn to face the camera and follow its roll.</summary>
public class cMilestone : Behaviour
{
    /// <summary>Texts on the marker's border; they keep the marker's orientation.</summary>
    public TextLabel[] m_BorderTexts = [];
    /// <summary>Texts in the middle of the marker.</summary>
    public TextLabel[] m_CenterTexts = [];

    /// <summary>A non-empty text replaces every text of its group; null or empty leaves that group as it is.</summary>
    public void SetText(string? border, string? center)
    {
        if (!string.IsNullOrEmpty(border)) SetAll(m_BorderTexts, border);
        if (!string.IsNullOrEmpty(center)) SetAll(m_CenterTexts, center);
    }

    /// <summary>After the camera has rolled this frame, the centre texts look along its forward direction.</summary>
    protected override void LateUpdate()
    {
        var texts = m_CenterTexts;
        if (texts.Length == 0) return;
        var rig = Main.CameraManager!.m_Transform!;
        Quaternion facing = MathEx.LookRotation(rig.forward, rig.up);
        for (int i = 0; i < texts.Length; i++) texts[i].transform.rotation = facing;
    }

    private static void SetAll(TextLabel[] texts, string text)
    {
        for (int i = 0; i < texts.Length; i++) texts[i].text = text;
    }
}
