using Engine.UI;

namespace VelvetComet;

/// <summary>
/// Acts on a tap on a link of the rich text below it: the link "ZVPolicy" opens the studio's privacy-policy page in
/// the browser; a tap beside every link does nothing; any other link is an error and opens nothing.
/// </summary>
public class cTextLinkHandler : Behaviour, IPointerClickHandler
{
    public const string PRIVACY_POLICY_LINK_ID = "ZVPolicy";

    /// <summary>Setting: the studio's privacy-policy page.</summary>
    public string m_PrivacyPolicyURL = cButton.PRIVACY_POLICY_URL;

    /// <summary>The rich text below this object, found when the component is created.</summary>
    public RichText? m_Text;

    protected override void Awake() => m_Text = GetComponentInChildren<RichText>(true);

    /// <summary>Finds the link under the pointer, as the UI camera sees the text, and acts on it.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_Text is null) return;
        var camera = m_Text.canvas?.EventCamera();
        int index = m_Text.FindIntersectingLink(eventData.position, camera);
        OnLinkPressed(index, index < 0 ? null : m_Text.GetLinkId(index));
    }

    /// <summary>
    /// The link the tap found: <paramref name="linkIndex"/> is the rich text's index of the link under the pointer
    /// (below 0 for none) and <paramref name="linkId"/> that link's id.
    /// </summary>
    public void OnLinkPressed(int linkIndex, string? linkId)
    {
        if (linkIndex < 0) return;
        if (linkId == PRIVACY_POLICY_LINK_ID)
        {
            Application.OpenURL(m_PrivacyPolicyURL);
            return;
        }
        Log.Error("Unexpected Link ID: " + linkId);
    }
}
