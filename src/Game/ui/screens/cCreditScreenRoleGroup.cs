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

    public void Setup(cCreditsSettings.cRole role)
    {
        if (m_StaffText is null) return;
        if (!(m_fStaffTextboxHeight > 0f)) m_fStaffTextboxHeight = m_StaffText.rectTransform.sizeDelta.Y;
        for (int i = m_ExtraStaffTextList.Count - 1; i >= 0; i--) Destroy(m_ExtraStaffTextList[i].sceneObject);
        m_ExtraStaffTextList.Clear();
        if (m_RoleText is not null) m_RoleText.text = TermCatalogue.Get(role.m_Name);

        bool first = true;
        foreach (var staff in role.m_StaffList)
        {
            if (!staff.m_bActive) continue;
            string name = TermCatalogue.Get(staff.m_Name);
            int lines = name.Split('\n').Length;
            var box = m_StaffText;
            if (!first)
            {
                box = SceneObject.Instantiate(m_StaffText.sceneObject, m_StaffText.sceneObject.parent).GetComponent<Text>()!;
                m_ExtraStaffTextList.Add(box);
            }
            first = false;
            var rect = box.rectTransform;
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, MathF.Max(m_fStaffTextboxHeight, lines * m_fStaffTextboxHeight));
            box.text = name;
        }
    }
}
