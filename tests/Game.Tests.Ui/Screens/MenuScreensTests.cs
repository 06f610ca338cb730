/*
 * Drives the settings, title and credits pages of a booted game, and checks the quality choice,
 * tap-to-play, taps under a popup and the credits list. Each test makes its own TestWorld, brings
 * the game to the title and reaches the live pages and managers through the static Main. The world
 * is declared before the player, so it is disposed after it. A change of state, page or popup is
 * followed by steps of the world wherever the next check needs the page to have caught up.
 */
using System.Numerics;
using Zorvane;
using Action = VelvetComet.cButton.eButton;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui.Screens;

[Collection(EngineCollection.Name)]
public sealed class MenuScreensTests
{
    [Fact]
    public void A_quality_level_chosen_on_the_settings_page_is_applied_on_leaving_also_after_a_switch_refreshed_the_page()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world);
        var quality = Main.QualityManager!;
        var settings = Main.SettingsScreen!;
        var before = quality.GetQualityLevel();
        // Picks a level that differs from the current one whatever the start level is, so that
        // applying it can be seen.
        var chosen = before == cQualityManager.eQuality.HIGH ? cQualityManager.eQuality.LOW : cQualityManager.eQuality.HIGH;

        // Chosen, then the music switch refreshes the page: the slider still shows the choice, and leaving applies it.
        BootedGame.Flow.StartState(FlowState.SETTINGS);
        world.Step(60);
        settings.m_QualitySlider!.value = (int)chosen;
        player.Press(Page.SETTINGS_SCREEN, Action.TOGGLE_MUSIC);
        Assert.True(settings.m_MusicDisabledHolder!.activeSelf);
        Assert.Equal((int)chosen, (int)settings.m_QualitySlider.value);
        BootedGame.Flow.StartState(FlowState.TITLE_SCREEN);
        Assert.Equal(chosen, quality.GetQualityLevel());
        // Puts the first level back directly on the manager, not through the slider. The next
        // showing must therefore read the level from the manager and not keep the slider's last
        // value.
        quality.SetQualityLevel(before);
        world.Step(60);

        // The next showing starts from the applied level; chosen and left: applied once on leaving.
        BootedGame.Flow.StartState(FlowState.SETTINGS);
        world.Step(60);
        Assert.Equal((int)before, (int)settings.m_QualitySlider.value);
        settings.m_QualitySlider.value = (int)chosen;
        BootedGame.Flow.StartState(FlowState.TITLE_SCREEN);
        Assert.Equal(chosen, quality.GetQualityLevel());
        quality.SetQualityLevel(before);
        // The choice was already applied on leaving, so a further call must change nothing. A
        // choice still held as pending would bring the chosen level back here and undo the reset
        // above.
        settings.TryApplyQualityChanges();
        Assert.Equal(before, quality.GetQualityLevel());
    }

    /// <summary>
    /// Writes the touch's start point straight into the component and asks about the release point,
    /// so no finger events are needed. The cases are a button, the bottom band, the top band and
    /// free space.
    /// </summary>
    [Fact]
    public void Tap_to_play_never_counts_a_tap_on_a_button_or_one_that_began_at_the_screen_edge_even_the_first()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world);
        var tap = Main.UIManager!.TryGetPage(Page.TITLE_SCREEN)!.GetComponentInChildren<cTapToPlay>()!;
        var play = TapPoint(Page.TITLE_SCREEN, Action.TITLE_SCREEN_PLAY);
        // The bands at the top and bottom are a sixteenth of the screen height: a height of 1920
        // would give 120. The points below sit just inside each band, then one pixel above the
        // bottom one.
        int edge = Screen.height / 16;

        tap.m_InputStart = play;
        Assert.False(tap.TappedToPlay(play.X, play.Y));
        tap.m_InputStart = new Vector2(540f, edge - 1);
        Assert.False(tap.TappedToPlay(540f, edge - 1));
        tap.m_InputStart = new Vector2(540f, Screen.height - edge);
        Assert.False(tap.TappedToPlay(540f, Screen.height - edge));
        // The start point decides about the edge: a touch that began just outside the band counts
        // when it is released further up the screen.
        tap.m_InputStart = new Vector2(540f, edge + 1);
        Assert.True(tap.TappedToPlay(540f, 1200f));
        // The title's own watcher waits for the generic title page, so a counted tap starts nothing by itself.
        Assert.Equal(FlowState.TITLE_SCREEN, BootedGame.Flow.m_State);
    }

    /// <summary>
    /// Uses the haptic tick as the sign that a tap was counted, since the game stays in the title
    /// state either way.
    /// </summary>
    [Fact]
    public void A_tap_on_the_title_counts_only_while_no_popup_is_up()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world);
        var haptics = world.World.Haptics;
        // Free space on the title, below the top bar and outside the popup's panel.
        var free = new Vector2(540f, 1620f);
        // Taps free space and returns how many haptics that tap played. The difference is taken
        // because earlier presses, such as the one on the popup's deny button, may have added to
        // the total.
        int Felt()
        {
            int before = haptics.PlayedCount;
            // A finger down for a frame, then lifted.
            player.Session.Touch(TouchPhase.Began, free);
            world.Step();
            player.Session.Touch(TouchPhase.Ended, free);
            world.Step(2);
            return haptics.PlayedCount - before;
        }

        Main.PopupManager!.TryShowPopup(cPopupManager.ePopup.RATE_ME_SCREEN_TITLE, false, false);
        // Waits for the transition to end, so that the ignored tap is down to the popup being up
        // and not to a page still moving.
        player.StepUntil(() => !Main.UIManager!.IsTransitioning(), "the popup did not settle");
        Assert.Equal(0, Felt());
        Assert.True(BootedGame.IsShowing(Page.RATE_ME_PROMPT_SCREEN));

        player.Press(Page.RATE_ME_PROMPT_SCREEN, Action.RATE_ME_PROMPT_DENY);
        player.StepUntil(() => !Main.UIManager!.IsTransitioning() && !BootedGame.IsShowing(Page.RATE_ME_PROMPT_SCREEN), "the popup did not close");
        Assert.Equal(1, Felt());
        Assert.Equal(HapticType.SelectionChange, haptics.Played[^1].Type);
        Assert.Equal(FlowState.TITLE_SCREEN, BootedGame.Flow.m_State);
    }

    /// <summary>
    /// Finds where a finger would hit the button of a page. A button without a tap point throws
    /// here, which fails the test at once.
    /// </summary>
    private static Vector2 TapPoint(Page page, Action action) => global::Host.GestureDriver.TapPoint(BootedGame.Button(page, action))!.Value;

    /// <summary>
    /// Replaces the page's asset with three roles, the middle one holding just an inactive member,
    /// so two groups are expected.
    /// </summary>
    [Fact]
    public void The_credits_show_one_group_per_role_with_an_active_member_in_the_asset_order_built_once()
    {
        using var world = new TestWorld();
        using var player = BootedGame.AtTitle(world);
        var credits = Main.UIManager!.TryGetPage(Page.CREDITS_SCREEN)!.GetComponentInChildren<cCreditsScreen>(true)!;
        var asset = new cCreditsSettings();
        asset.m_Categories.Add(Role("UI/Credits/Roles/Design", ("UI/Credits/Staff/AdaMorrow", true), ("UI/Credits/Staff/BramKettle", true)));
        asset.m_Categories.Add(Role("UI/Credits/Roles/QA", ("UI/Credits/Staff/CaraVoss", false)));
        asset.m_Categories.Add(Role("UI/Credits/Roles/Code", ("UI/Credits/Staff/DaxHollin", true)));
        credits.m_CreditsSettings = asset;

        // Shows the page, hides it and shows it again. If the second showing built the groups
        // anew, the instance count checked below would be 4 instead of 2.
        Main.UIManager.ShowPage(Page.CREDITS_SCREEN, false);
        world.Step(30);
        Main.UIManager.HidePage(Page.CREDITS_SCREEN, false);
        world.Step(30);
        Main.UIManager.ShowPage(Page.CREDITS_SCREEN, false);
        world.Step(30);

        // The template is a sibling of the groups made from it. It is inactive, so the activeSelf
        // filter leaves it out.
        var groups = credits.m_RoleGroupTemplate!.sceneObject.parent!.children
            .Select(c => c.GetComponent<cCreditScreenRoleGroup>()).Where(g => g is not null && g.sceneObject.activeSelf).ToList();
        Assert.Equal(["Design", "Code"], groups.Select(g => g!.m_RoleText!.text));
        // The staff lines are collected from the parent of the first staff text; the role's own
        // text is filtered out in case it lies under the same parent.
        Assert.Equal(["Ada Morrow", "Bram Kettle"], groups[0]!.m_StaffText!.sceneObject.parent!.GetComponentsInChildren<Engine.UI.Text>()
            .Where(t => t != groups[0]!.m_RoleText).Select(t => t.text));
        // A group's first member uses its built-in staff text, so a role with one active member
        // needs no extra texts.
        Assert.Empty(groups[1]!.m_ExtraStaffTextList);
        Assert.Equal(2, credits.m_RoleGroupInstances.Count);
        Assert.False(credits.m_RoleGroupTemplate.sceneObject.activeSelf);
    }

    /// <summary>
    /// Builds a role whose staff keep the order of the arguments; each pair gives a member's name
    /// key and whether the member is active.
    /// </summary>
    private static cCreditsSettings.cRole Role(string name, params (string Name, bool Active)[] staff)
    {
        var role = new cCreditsSettings.cRole { m_Name = name };
        foreach (var (member, active) in staff) role.m_StaffList.Add(new cCreditsSettings.cStaff { m_Name = member, m_bActive = active });
        return role;
    }
}
