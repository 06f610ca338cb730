using System.Numerics;
using Engine.UI;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The credits: a scrolled column of roles and names, the version line at its foot, and the back button.</summary>
public static class CreditsTemplate
{
    public static void Build(PageTemplate t, cCreditsScreen credits)
    {
        t.PageBackdrop(Backdrop);
        t.Title(TermCatalogue.UI_Credits_General.Credits);
        var view = t.Holder("ScrollView", null, Centre, new Vector2(0f, -40f), new Vector2(960f, 1100f));
        var viewport = t.FullScreen("Viewport", view);
        // The view shows only what lies inside it; the column starts with its top at the view's top.
        viewport.AddComponent<RectMask2D>();
        var viewportImage = viewport.AddComponent<Image>();
        viewportImage.color = Color.clear;
        var content = t.Holder("Content", viewport, Top, Vector2.Zero, new Vector2(960f, 1100f));
        content.GetComponent<RectTransform>()!.pivot = Top;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.spacing = 12f;
        column.childForceExpandHeight = false;
        var fit = content.AddComponent<ContentSizeFitter>();
        fit.verticalFit = FitMode.PreferredSize;
        credits.m_ScrollLayout = column;
        credits.m_RoleGroupTemplate = RoleGroup(t, content);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.viewport = viewport.GetComponent<RectTransform>();
        scroll.content = content.GetComponent<RectTransform>();
        scroll.horizontal = false;
        var version = t.RichLabel("VersionText", string.Empty, null, Bottom, new Vector2(0f, 360f), new Vector2(960f, 60f));
        t.Script<cGetVersionForCredits>(version.sceneObject);
        t.Button("BackButton", cButton.eButton.CREDITS_SCREEN_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 200f), new Vector2(480f, 140f), Accent, backKey: true, negative: true);
    }

    /// <summary>The role group template: the role's title above the first member's one-line text box.</summary>
    private static cCreditScreenRoleGroup RoleGroup(PageTemplate t, SceneObject content)
    {
        var group = t.Holder("RoleGroup", content, Top, Vector2.Zero, new Vector2(960f, 140f));
        var column = group.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        var fit = group.AddComponent<ContentSizeFitter>();
        fit.verticalFit = FitMode.PreferredSize;
        var role = group.AddComponent<cCreditScreenRoleGroup>();
        role.m_RoleText = t.Label("RoleText", string.Empty, group, Top, Vector2.Zero, new Vector2(960f, 70f), HeadingSize);
        role.m_StaffText = t.Label("StaffText", string.Empty, group, Top, Vector2.Zero, new Vector2(960f, 56f));
        return role;
    }
}
