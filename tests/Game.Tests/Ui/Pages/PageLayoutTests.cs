/*
 * Checks the page layouts of the booted game by geometry instead of by comparing pictures. The
 * theory brings up one set of pages at a time, gathers the active controls and captions below
 * them, and collects each offending pair or caption in a list, so that one failure message names
 * them together. ScreenRect supplies the visible rectangles, which Overlap and Holds then compare
 * with a small tolerance. The other test presses a switch twice and reads its caption after each
 * press.
 */
using Engine.Testing;
using Engine.UI;
using Page = VelvetComet.cPage.ePage;
using B = VelvetComet.cButton.eButton;

namespace Game.Tests.Ui.Pages;

/// <summary>
/// What a player sees of the booted game's pages with the bars they show with: no control lies partly over another
/// (a card that holds its buttons whole is fine), and every caption fits its rectangle without a word broken.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PageLayoutTests
{
    public static TheoryData<Page[]> Screens => new()
    {
        new[] { Page.TITLE_SCREEN, Page.TOP_BAR_SCREEN, Page.BOTTOM_BAR_SCREEN },
        new[] { Page.SETTINGS_SCREEN, Page.BOTTOM_BAR_SCREEN },
        new[] { Page.STORE_SCREEN, Page.TOP_BAR_SCREEN, Page.BOTTOM_BAR_SCREEN },
        new[] { Page.RESULTS_SCREEN, Page.TOP_BAR_SCREEN },
        new[] { Page.CONTINUE_SCREEN, Page.TOP_BAR_SCREEN },
        new[] { Page.FREE_GIFT_SCREEN, Page.TOP_BAR_SCREEN },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Controls_do_not_cover_one_another_and_captions_fit_their_rectangles(Page[] shown)
    {
        using var game = new BootedButtons();
        game.Settle();
        foreach (var page in game.Pages.m_PageList)
            if (page.IsPageActive() && !shown.Contains(page.m_Page)) game.Pages.HidePage(page.m_Page, true);
        foreach (var page in shown) game.Pages.ShowPage(page, true);
        game.Step();
        game.Settle();

        var pages = shown.Select(p => game.Pages.TryGetPage(p)!).ToArray();
        var controls = pages.SelectMany(p => p.GetComponentsInChildren<Selectable>()).Where(s => s.isActiveAndEnabled).ToArray();
        var covered = new List<string>();
        // Starting j at i + 1 meets each pair once and never sets a control against itself.
        for (int i = 0; i < controls.Length; i++)
            for (int j = i + 1; j < controls.Length; j++)
            {
                Rect a = ScreenRect(controls[i]), b = ScreenRect(controls[j]);
                if (Overlap(a, b) && !Holds(a, b) && !Holds(b, a)) covered.Add(controls[i].sceneObject.Path + " / " + controls[j].sceneObject.Path);
            }
        Assert.True(covered.Count == 0, string.Join('\n', covered));

        var misfits = new List<string>();
        foreach (var text in pages.SelectMany(p => p.GetComponentsInChildren<Text>()).Where(t => t.isActiveAndEnabled && t.text.Length > 0))
        {
            var rect = text.rectTransform.rect;
            // The width of an M stands for every letter, so the estimate is generous for narrow
            // ones: at an advance of 0.8 and size 40, an eight-letter word needs 256 units. The
            // height check alone would miss a word broken within a tall rectangle.
            float em = TextMetrics.Current.Advance('M') * text.fontSize;
            int longestWord = text.text.Split(' ').Max(w => w.Length);
            if (longestWord * em > rect.width + 0.5f || text.preferredHeight > rect.height + 0.5f)
                misfits.Add($"{text.sceneObject.Path} \"{text.text}\" at {text.fontSize} in {rect.width} x {rect.height}");
        }
        Assert.True(misfits.Count == 0, string.Join('\n', misfits));
    }

    [Fact]
    public void A_switch_shows_its_new_state_as_soon_as_it_is_pressed()
    {
        using var game = new BootedButtons();
        var music = game.ButtonFor(B.TOGGLE_MUSIC);
        var state = music.GetComponentInChildren<Text>()!;
        Assert.Equal(VelvetComet.TermCatalogue.UI_General.On, state.text);

        game.Press(music);
        Assert.Equal(VelvetComet.TermCatalogue.UI_General.Off, state.text);
        game.Press(music);
        Assert.Equal(VelvetComet.TermCatalogue.UI_General.On, state.text);
    }

    /// <summary>The part of the control on screen: what the mask of a scrolling list around it leaves visible.</summary>
    private static Rect ScreenRect(Component c)
    {
        // A control scrolled wholly out of its mask gets a width or height of 0, because the
        // differences are clamped, and so cannot overlap anything. One spanning y 100 to 300 under
        // a mask from 200 to 600 keeps 200 to 300.
        var rect = RectTransformUtility.ScreenRect(c.GetComponent<RectTransform>()!, null);
        var mask = c.GetComponentInParent<RectMask2D>();
        if (mask is null) return rect;
        var clip = RectTransformUtility.ScreenRect(mask.GetComponent<RectTransform>()!, null);
        float x = MathF.Max(rect.xMin, clip.xMin), y = MathF.Max(rect.yMin, clip.yMin);
        return new Rect(x, y, MathF.Max(0f, MathF.Min(rect.xMax, clip.xMax) - x), MathF.Max(0f, MathF.Min(rect.yMax, clip.yMax) - y));
    }

    /// <summary>
    /// Both axes must share more than 1 unit, so neighbours whose edges touch or round into each
    /// other pass: 0 to 100 against 99 to 200 is no overlap, against 98 it is.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > 1f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > 1f;

    /// <summary>
    /// The order of arguments matters, so the caller asks both ways round.
    /// </summary>
    private static bool Holds(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 1f && inner.xMax <= outer.xMax + 1f && inner.yMin >= outer.yMin - 1f && inner.yMax <= outer.yMax + 1f;
}
