using Engine.UI;
using B = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui.Pages;

/// <summary>
/// What a player sees of the booted game's pages with the bars they show with: no control lies partly over another
/// (a card that holds its buttons whole is fine), and every caption fits its rectangle without a word broken.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PageLayoutTests
{
    /// <summary>Pages that are on screen together, with the bars they show with.</summary>
    private static readonly Page[][] Screens =
    [
        new[] { Page.TITLE_SCREEN, Page.TOP_BAR_SCREEN, Page.BOTTOM_BAR_SCREEN },
        new[] { Page.SETTINGS_SCREEN, Page.BOTTOM_BAR_SCREEN },
        // The language page comes up over the settings, under the bottom bar.
        new[] { Page.LANGUAGE_SELECT_SCREEN, Page.BOTTOM_BAR_SCREEN },
        new[] { Page.STORE_SCREEN, Page.TOP_BAR_SCREEN, Page.BOTTOM_BAR_SCREEN },
        new[] { Page.RESULTS_SCREEN, Page.TOP_BAR_SCREEN },
        new[] { Page.CONTINUE_SCREEN, Page.TOP_BAR_SCREEN },
        new[] { Page.FREE_GIFT_SCREEN, Page.TOP_BAR_SCREEN },
    ];

    /// <summary>What the pages are looked at in.</summary>
    public enum Situation
    {
        /// <summary>Every page of the registry, with the bars it shows with.</summary>
        Pages,
        /// <summary>The developers' pages of a development build.</summary>
        DeveloperPages,
        /// <summary>The results after a run that raised the level, once the level bar has run.</summary>
        LevelUp,
        /// <summary>The credits a few seconds after they opened.</summary>
        Credits,
        /// <summary>The no-video popup running a fallback's wait: with a skip for gems, without one, and after a skip short of gems.</summary>
        FallbackWait,
    }

    public static TheoryData<string, Situation> Cases => new()
    {
        { "en", Situation.Pages },
        { "fr", Situation.Pages },
        { "he", Situation.Pages },
        { "en", Situation.DeveloperPages },
        { "en", Situation.LevelUp },
        { "fr", Situation.LevelUp },
        { "en", Situation.Credits },
        { "fr", Situation.Credits },
        { "en", Situation.FallbackWait },
        { "fr", Situation.FallbackWait },
        { "he", Situation.FallbackWait },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Controls_do_not_cover_one_another_and_captions_fit_their_rectangles(string language, Situation situation)
    {
        using var game = BootedGame.Booted(developmentBuild: situation == Situation.DeveloperPages);
        game.Settle();
        if (language != "en") Languages.Choose(game, language);
        var problems = new List<string>();
        foreach (var shown in PageSets(situation))
        {
            foreach (var page in game.Pages.m_PageList)
                if (page.IsPageActive() && !shown.Contains(page.m_Page)) game.Pages.HidePage(page.m_Page, true);
            if (situation == Situation.LevelUp) RaiseTheLevel();
            foreach (var page in shown) game.Pages.ShowPage(page, true);
            game.Step();
            game.Settle();
            // The results' level bar and the credits' roll run for a few seconds.
            if (situation is Situation.LevelUp or Situation.Credits) game.Step(300);
            if (situation == Situation.LevelUp)
                Assert.Equal("Levelled Up", game.Pages.TryGetPage(Page.RESULTS_SCREEN)!.GetComponentInChildren<VelvetComet.cResultsScreen>()!.m_LevelText!.text);
            foreach (var problem in Problems(game, shown)) problems.Add(string.Join('+', shown) + ": " + problem);
        }
        if (situation == Situation.FallbackWait)
        {
            foreach (var wait in FallbackWaits(game))
                foreach (var problem in Problems(game, [Page.NO_ADVERTS_SCREEN])) problems.Add(wait + ": " + problem);
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    /// <summary>
    /// Puts the no-video popup up with a fallback's wait in each of its states, one after another, and names each while
    /// it shows: the wait with a skip at the widest price, the wait without a skip, and the skip tapped short of gems.
    /// </summary>
    private static IEnumerable<string> FallbackWaits(BootedGame game)
    {
        const string Priced = """{"time": 30, "cost": 99999, "currency": "gems"}""";
        var type = Zorvane.cVideoAdsManager.eAdType.STORE_FREE_COINS;
        var location = game.Ads.Location(Zorvane.cVideoAdsManager.GetLocation(type), Device.Ads.AdKind.RewardedVideo);
        location.Fill = false;
        foreach (var (wait, offer) in new[] { ("a skip", Priced), ("no skip", """{"time": 30}"""), ("a skip short of gems", Priced) })
        {
            location.Fallback = offer;
            VelvetComet.Main.VideoAdsManager!.AttemptToWatchVideo(type, VelvetComet.cGameManager.eState.NONE, Page.NOT_SET);
            game.Step();
            game.Settle();
            var popup = VelvetComet.Main.NoAdScreen!;
            Assert.True(popup.IsWaiting);
            if (wait == "a skip short of gems") game.Tap(BootedGame.Button(Page.NO_ADVERTS_SCREEN, B.NO_ADS_SKIP));
            yield return wait;
            popup.ClosePopup();
            game.Step();
            game.Settle();
        }
    }

    /// <summary>The sets of pages that are on screen together in <paramref name="situation"/>.</summary>
    private static IEnumerable<Page[]> PageSets(Situation situation)
    {
        switch (situation)
        {
            case Situation.LevelUp:
                yield return [Page.RESULTS_SCREEN, Page.TOP_BAR_SCREEN];
                yield break;
            case Situation.Credits:
                yield return [Page.CREDITS_SCREEN];
                yield break;
        }
        var developer = situation == Situation.DeveloperPages;
        if (!developer)
            foreach (var set in Screens) yield return set;
        var combined = Screens.SelectMany(set => set).ToHashSet();
        foreach (var entry in VelvetComet.PageRegistry.InThisBuild())
        {
            if (entry.Developer != developer || entry.Page == Page.TRANSITION_SCREEN) continue;
            if (!combined.Contains(entry.Page)) yield return [entry.Page];
        }
    }

    /// <summary>A run's start noted on the results page, then experience enough for one level and a half.</summary>
    private static void RaiseTheLevel()
    {
        VelvetComet.Main.ResultScreen!.UpdateLevelExpRunStartValues();
        var experience = VelvetComet.Main.ExpManager!;
        experience.AddExperience(experience.m_nRequiredExp + experience.m_nRequiredExp / 2, false);
    }

    /// <summary>
    /// What a person would find wrong with the pages on screen: a control partly over another, a caption whose word
    /// does not fit its width or whose lines overflow its height, and a caption that an opaque picture drawn after it
    /// covers for the most part.
    /// </summary>
    private static List<string> Problems(BootedGame game, Page[] shown)
    {
        var problems = new List<string>();
        var pages = shown.Select(p => game.Pages.TryGetPage(p)!).ToArray();
        var controls = pages.SelectMany(p => p.GetComponentsInChildren<Selectable>()).Where(s => s.isActiveAndEnabled).ToArray();
        for (int i = 0; i < controls.Length; i++)
        {
            for (int j = i + 1; j < controls.Length; j++)
            {
                Rect a = ScreenRect(controls[i]), b = ScreenRect(controls[j]);
                if (Overlap(a, b) && !Holds(a, b) && !Holds(b, a)) problems.Add("covered " + controls[i].sceneObject.Path + " / " + controls[j].sceneObject.Path);
            }
        }

        var texts = pages.SelectMany(p => p.GetComponentsInChildren<Text>()).Where(t => t.isActiveAndEnabled && t.text.Length > 0 && ScreenRect(t).width > 0f).ToArray();
        foreach (var text in texts)
        {
            var rect = text.rectTransform.rect;
            float em = TextMetrics.Current.Advance('M') * text.fontSize;
            // A line that does not wrap (a log row) breaks no word; it must stay one line and be cut by a mask.
            if (text.horizontalOverflow == HorizontalWrapMode.Overflow)
            {
                if (text.preferredHeight > rect.height + 0.5f || text.GetComponentInParent<RectMask2D>() is null)
                    problems.Add($"unmasked or higher than its row {text.sceneObject.Path} \"{text.text}\"");
                continue;
            }
            // Words as drawn: a rich text's markup takes no room.
            int longestWord = text.visibleCharacters.ToString().Split(' ', '\n').Max(w => w.Length);
            if (longestWord * em > rect.width + 0.5f || text.preferredHeight > rect.height + 0.5f)
                problems.Add($"misfit {text.sceneObject.Path} \"{text.text}\" at {text.fontSize} in {rect.width} x {rect.height}");
        }

        // Draw order is the order of the UI dump's lines; a picture later in it is drawn over what came before. Turned
        // elements (the reward wheel's) are left out: their screen rectangles only bound what they cover.
        var order = game.World.World.DumpUI().Split('\n').Select(line => line.Split(" rect=")[0]).ToList();
        foreach (var text in texts.Where(t => !Turned(t)))
        {
            int at = order.IndexOf(text.sceneObject.Path);
            if (at < 0) continue;
            var area = ScreenRect(text);
            foreach (var image in pages.SelectMany(p => p.GetComponentsInChildren<Image>()))
            {
                if (!image.isActiveAndEnabled || image.color.a < 0.9f || Turned(image) || IsBelow(text.sceneObject, image.sceneObject)) continue;
                if (order.IndexOf(image.sceneObject.Path) > at && Covered(area, ScreenRect(image)) > 0.5f)
                    problems.Add($"hidden \"{text.text}\" under {image.sceneObject.Path}");
            }
        }
        return problems;
    }

    [Theory]
    [InlineData(B.TOGGLE_MUSIC)]
    [InlineData(B.TOGGLE_SFX)]
    [InlineData(B.SETTINGS_HAPTICS_TOGGLE)]
    [InlineData(B.SETTINGS_TOGGLE_BATTERY_SAVER)]
    public void A_switch_row_reads_its_own_state_after_each_press(B action)
    {
        using var game = BootedGame.Booted();
        var button = game.ButtonFor(action);
        var state = button.GetComponentInChildren<Text>()!;
        // The row's off-marker is the row's last child, shown exactly while the switch is off.
        var row = button.sceneObject.parent!;
        var marker = row.GetChild(row.childCount - 1);
        string first = state.text;
        for (int press = 0; press < 3; press++)
        {
            string expected = marker.activeSelf ? VelvetComet.TermCatalogue.UI_General.Off : VelvetComet.TermCatalogue.UI_General.On;
            Assert.True(expected == state.text, $"{action} after {press} presses reads \"{state.text}\" with its off-marker {(marker.activeSelf ? "shown" : "hidden")}");
            game.Press(button);
        }
        Assert.NotEqual(first, state.text);
    }

    /// <summary>The part of the control on screen: what the mask of a scrolling list around it leaves visible.</summary>
    private static Rect ScreenRect(Component c)
    {
        var rect = RectTransformUtility.ScreenRect(c.GetComponent<RectTransform>()!, null);
        var mask = c.GetComponentInParent<RectMask2D>();
        if (mask is null) return rect;
        var clip = RectTransformUtility.ScreenRect(mask.GetComponent<RectTransform>()!, null);
        float x = MathF.Max(rect.xMin, clip.xMin), y = MathF.Max(rect.yMin, clip.yMin);
        return new Rect(x, y, MathF.Max(0f, MathF.Min(rect.xMax, clip.xMax) - x), MathF.Max(0f, MathF.Min(rect.yMax, clip.yMax) - y));
    }

    /// <summary>The share of <paramref name="area"/> that <paramref name="cover"/> lies over.</summary>
    private static float Covered(Rect area, Rect cover)
    {
        float w = MathF.Min(area.xMax, cover.xMax) - MathF.Max(area.xMin, cover.xMin);
        float h = MathF.Min(area.yMax, cover.yMax) - MathF.Max(area.yMin, cover.yMin);
        return w <= 0f || h <= 0f || area.width * area.height <= 0f ? 0f : w * h / (area.width * area.height);
    }

    private static bool Turned(Component c) => c.transform.rotation != System.Numerics.Quaternion.Identity;

    private static bool IsBelow(SceneObject obj, SceneObject ancestor)
    {
        for (var node = obj; node is not null; node = node.parent)
            if (node == ancestor) return true;
        return false;
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin) > 1f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin) > 1f;

    private static bool Holds(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 1f && inner.xMax <= outer.xMax + 1f && inner.yMin >= outer.yMin - 1f && inner.yMax <= outer.yMax + 1f;
}
