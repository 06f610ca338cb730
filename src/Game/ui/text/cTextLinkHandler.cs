namespace VelvetComet;

/// <summary>
/// Acts on a tap on a link of the rich text below it: the link "ZVPolicy" opens the studio's privacy-policy page in
/// the browser; a tap beside every link does nothing; any other link is an error and opens nothing.
/// </summary>
public class cTextLinkHandler : Behaviour
{
    public const string PRIVACY_POLICY_LINK_ID = "ZVPolicy";

    /// <summary>Setting: the studio's privacy-policy page.</summary>
    public string m_PrivacyPolicyURL = "https://www.zorvane.example/privacy-policy/";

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
