using Engine.UI;

namespace VelvetComet;

/// <summary>
/// The credits page: the first time it is shown it builds one group per role that has an active member, in the order
/// of the credits asset; every showing rebuilds the scrolled content's layout.
/// </summary>
public class cCreditsScreen : Behaviour
{
    public cCreditsSettings? m_CreditsSettings;
    /// <summary>Designer-set: the layout of the scrolled content.</summary>
    public LayoutGroup? m_ScrollLayout;
    /// <summary>Designer-set: the group template, placed in the content.</summary>
    public cCreditScreenRoleGroup? m_RoleGroupTemplate;
    public readonly List<cCreditScreenRoleGroup> m_RoleGroupInstances = new();
    public bool m_bInitialized;

    protected override void OnEnable()
    {
        InitializeScreen();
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
    }
}
