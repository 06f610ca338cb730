using Engine.UI;

namespace VelvetComet;

/// <summary>
/// The credits page: the first time it is shown it builds one group per role that has an active member, in the order
/// of the credits asset; every showing rebuilds the scrolled content's layout. The groups are written again when the
/// language changes, on the page or while it was away, so the credits read in the chosen language as the rest.
/// </summary>
public class cCreditsScreen : cLanguageFollower
{
    public cCreditsSettings? m_CreditsSettings;
    /// <summary>Designer-set: the layout of the scrolled content.</summary>
    public LayoutGroup? m_ScrollLayout;
    /// <summary>Designer-set: the group template, placed in the content.</summary>
    public cCreditScreenRoleGroup? m_RoleGroupTemplate;
    public readonly List<cCreditScreenRoleGroup> m_RoleGroupInstances = new();
    public bool m_bInitialized;
    /// <summary>The code of the language the groups were last written in.</summary>
    public string? m_sWrittenLanguage;

    /// <summary>Each time the page is enabled and when the language changes while it is: the groups, then the layout.</summary>
    protected override void WriteTexts()
    {
        InitializeScreen();
        string? language = Zorvane.Platform.Platform.Localisation?.CurrentLanguageCode;
        if (m_bInitialized && language != m_sWrittenLanguage)
        {
            foreach (var group in m_RoleGroupInstances) group.Rewrite();
            m_sWrittenLanguage = language;
        }
        if (m_ScrollLayout is null) return;
        m_ScrollLayout.enabled = false;
        m_ScrollLayout.enabled = true;
    }

    /// <summary>
    /// Builds the groups once. Every copy goes directly after the template and the roles are visited last first, so the
    /// groups end up in the asset's order.
    /// </summary>
    public void InitializeScreen()
    {
        if (m_bInitialized || m_RoleGroupTemplate is null) return;
        m_CreditsSettings ??= cCreditsSettings.Load();
        var template = m_RoleGroupTemplate.sceneObject;
        int place = template.GetSiblingIndex() + 1;
        var roles = m_CreditsSettings.m_Categories;
        for (int i = roles.Count - 1; i >= 0; i--)
        {
            var role = roles[i];
            if (role.GetActiveStaffCount() <= 0) continue;
            var copy = SceneObject.Instantiate(template, template.parent);
            copy.SetSiblingIndex(place);
            var group = copy.GetComponent<cCreditScreenRoleGroup>()!;
            group.Setup(role);
            m_RoleGroupInstances.Add(group);
        }
        template.SetActive(false);
        m_bInitialized = true;
        m_sWrittenLanguage = Zorvane.Platform.Platform.Localisation?.CurrentLanguageCode;
    }
}
