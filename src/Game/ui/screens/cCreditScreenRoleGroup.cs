using System.Numerics;
using Engine.UI;

namespace VelvetComet;

/// <summary>One role of the credits page: its title and one text box per active member, as tall as its lines.</summary>
public class cCreditScreenRoleGroup : Behaviour
{
    public Text? m_RoleText;
    /// <summary>The first member's text, and the template of the others.</summary>
    public Text? m_StaffText;
    public readonly List<Text> m_ExtraStaffTextList = new();
    /// <summary>Height of a one-line member text; taken from the member text when not above 0.</summary>
    public float m_fStaffTextboxHeight;
    /// <summary>The role the group was last filled for.</summary>
    public cCreditsSettings.cRole? m_Role;

    public void Setup(cCreditsSettings.cRole role)
    {
        if (m_StaffText is null) return;
        m_Role = role;
        if (!(m_fStaffTextboxHeight > 0f)) m_fStaffTextboxHeight = m_StaffText.rectTransform.sizeDelta.Y;
        for (int i = m_ExtraStaffTextList.Count - 1; i >= 0; i--) Destroy(m_ExtraStaffTextList[i].sceneObject);
        m_ExtraStaffTextList.Clear();
        if (m_RoleText is not null) m_RoleText.text = TermCatalogue.Get(role.m_Name);

        bool first = true;
        foreach (var staff in role.m_StaffList)
        {
            if (!staff.m_bActive) continue;
            var box = m_StaffText;
            if (!first)
            {
                box = SceneObject.Instantiate(m_StaffText.sceneObject, m_StaffText.sceneObject.parent).GetComponent<Text>()!;
                m_ExtraStaffTextList.Add(box);
            }
            first = false;
            Write(box, TermCatalogue.Get(staff.m_Name));
        }
    }

    /// <summary>
    /// Writes the role's title and its members again in the current language, in the boxes they have; a role whose
    /// active members no longer fit those boxes is filled anew.
    /// </summary>
    public void Rewrite()
    {
        if (m_Role is not { } role || m_StaffText is null) return;
        if (m_RoleText is not null) m_RoleText.text = TermCatalogue.Get(role.m_Name);
        int box = 0;
        foreach (var staff in role.m_StaffList)
        {
            if (!staff.m_bActive) continue;
            if (box > m_ExtraStaffTextList.Count)
            {
                Setup(role);
                return;
            }
            Write(box == 0 ? m_StaffText : m_ExtraStaffTextList[box - 1], TermCatalogue.Get(staff.m_Name));
            box++;
        }
        if (box != m_ExtraStaffTextList.Count + 1) Setup(role);
    }

    /// <summary>A member's box, as many one-line heights tall as its translation has lines, keeping its width.</summary>
    private void Write(Text box, string name)
    {
        int lines = name.Split('\n').Length;
        var rect = box.rectTransform;
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, MathF.Max(m_fStaffTextboxHeight, lines * m_fStaffTextboxHeight));
        box.text = name;
    }
}
