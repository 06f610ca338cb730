using Device.Ads;
using Host;
using Zorvane;
using Zorvane.SaveData;

namespace Game.Tests.Meta.Themes;

/// <summary>The theme store in the booted game: buying, video unlocks, equipping and what the next launch restores.</summary>
[Collection(EngineCollection.Name)]
public sealed class ThemeStoreTests : IDisposable
{
    private readonly TestWorld m_World = new();
    private GameSession? m_Session;

    public void Dispose()
    {
        m_Session?.Dispose();
        m_World.Dispose();
    }

    private GameSession Boot() => m_Session = new GameSession(m_World.World, seed: 1);

    private static cThemeManager Themes => Main.ThemeManager!;
    private static cStoreScreen Store => Main.StoreScreen!;
    private static cSaveDataComponent_Player.cSaveDataPlayer Record => Main.SaveDataPlayer!;
    private static cPlayer Ship => GameSession.Ship;

    /// <summary>The store entered on the ship tab with <paramref name="gems"/> in the wallet.</summary>
    private void OpenStore(int gems)
    {
        GameSession.Run.AddCurrencyAndAddToSaveData(gems - GameSession.Run.GetCurrentPickupCount(), true);
        GameSession.Flow.StartState(cGameManager.eState.STORE);
        m_World.Step(30);
        Store.GoToShipTab();
    }

    private static cStoreItemCard Card(string id) => Store.m_StoreItemCards.First(c => c.sceneObject.activeSelf && c.m_BaseThemeData!.m_sID == id);

    private static cSaveDataComponent_Player.cThemeSaveData Save(List<cSaveDataComponent_Player.cThemeSaveData> saves, string id) => saves.Single(s => s.m_sID == id);

    /// <summary>The live models under the ship's holder (a replaced one stays a child until the frame ends).</summary>
    private static string[] Models() => Ship.m_ShipHolder!.sceneObject.children.Where(c => !c.IsDestroyed).Select(c => c.name).ToArray();

    [Fact]
    public void A_new_player_has_the_defaults_unlocked_and_equipped_and_nothing_else()
    {
        Boot();
        Assert.Equal(("Ship_Default", "Trail_Default"), (Themes.GetCurrentShipTheme().m_sID, Themes.GetCurrentTrailTheme().m_sID));
        Assert.Equal(["Ship_Default"], Record.GetShipThemesList().Where(s => s.m_bUnlocked).Select(s => s.m_sID));
        Assert.Equal(["Trail_Default"], Record.GetTrailThemesList().Where(s => s.m_bUnlocked).Select(s => s.m_sID));
        Assert.Equal(Themes.GetShipCount(), Record.GetShipThemesList().Count);
        Assert.Equal(cBaseTheme.GetIDHash("Ship_Default"), Themes.m_DefaultShipTheme!.m_iHash);
        Assert.Same(Themes.m_DefaultShipTheme, Themes.GetShipThemeFromID(cBaseTheme.GetIDHash("Ship_Default")));
        Assert.Equal(["Ship_Default"], Models());
    }

    [Fact]
    public void Every_theme_carries_a_store_model_and_every_store_card_a_model_view_of_its_own()
    {
        Boot();
        foreach (var theme in Themes.m_ShipThemes.Concat<cBaseTheme>(Themes.m_TrailThemes))
        {
            var mesh = theme.m_StoreModelMesh;
            Assert.True(mesh is not null && mesh.vertexCount >= 3 && mesh.triangles.Length >= 3, theme.m_sID + " has no store model");
            Assert.Equal(theme.m_LookColor, theme.m_StoreModelMaterial!.color);
        }
        // A ship's model is a ship's shape and a trail's a trail's, one shape for each kind.
        Assert.Single(Themes.m_ShipThemes.Select(t => t.m_StoreModelMesh).Distinct());
        Assert.Single(Themes.m_TrailThemes.Select(t => t.m_StoreModelMesh).Distinct());
        Assert.NotSame(Themes.m_ShipThemes[0].m_StoreModelMesh, Themes.m_TrailThemes[0].m_StoreModelMesh);

        OpenStore(gems: 0);
        var cards = Store.m_StoreItemCards;
        Assert.Equal(Math.Max(Themes.GetShipCount(), Themes.GetTrailCount()), cards.Count);
        foreach (var card in cards)
        {
            var view = card.m_ModelMeshFilter!.sceneObject;
            Assert.Same(card.sceneObject, view.parent);
            Assert.Same(view, card.m_ModelMeshRenderer!.sceneObject);
        }
        Assert.Equal(cards.Count, cards.Select(c => c.m_ModelMeshFilter).Distinct().Count());
    }

    [Fact]
    public void A_bought_theme_stays_bought_and_equipped_across_a_relaunch()
    {
        Boot();
        OpenStore(gems: 200);
        var card = Card("Ship_Ember");
        Assert.True(card.m_CurrencyButton!.sceneObject.activeSelf);
        Assert.Equal("150", card.m_CurrencyButtonValueText!.text);

        card.m_CurrencyButton.onClick.Invoke();

        Assert.Equal((50, 50), (GameSession.Run.GetCurrentPickupCount(), Record.GetCurrency()));
        Assert.True(Themes.IsShipThememUnlocked((cShipTheme)card.m_BaseThemeData!));
        Assert.True(card.m_ActiveIndicator!.activeSelf);
        Assert.False(Card("Ship_Default").m_ActiveIndicator!.activeSelf);
        Assert.True(Card("Ship_Default").m_EquipButton!.sceneObject.activeSelf);
        m_World.Step();
        Assert.Equal(["Ship_Ember"], Models());

        using (BootAgain())
        {
            Assert.Equal("Ship_Ember", Themes.GetCurrentShipTheme().m_sID);
            Assert.True(Save(Record.GetShipThemesList(), "Ship_Ember").m_bUnlocked);
            Assert.Equal(50, Record.GetCurrency());
            Assert.Equal(["Ship_Ember"], Models());
        }
    }

    /// <summary>
    /// Ends the launch once its saves are on disk and starts the next one on the same data folder, its frames stepped by
    /// hand (it may stop at the studio's message before the title); disposing the answer ends that launch.
    /// </summary>
    private GameSession BootAgain()
    {
        SaveScene.Settle(m_World);
        m_Session!.Dispose();
        m_Session = null;
        m_World.Restart();
        var next = GameSession.Start(m_World.World, seed: 1);
        m_World.Step(120);
        return next;
    }

    /// <summary>The names of the trails the ship draws behind it, at its first attach point.</summary>
    private static string[] Trails() =>
        Ship.m_Ship!.GetComponent<cShipEffects>()!.m_TrailAttachPoints[0].children.Where(c => !c.IsDestroyed).Select(c => c.name).ToArray();

    [Fact]
    public void A_bought_trail_stays_bought_and_equipped_across_a_relaunch()
    {
        Boot();
        OpenStore(gems: 200);
        Store.GoToTrailTab();
        Card("Trail_Flame").m_CurrencyButton!.onClick.Invoke();
        m_World.Step();
        Assert.Equal(["Trail_Flame"], Trails());

        using (BootAgain())
        {
            Assert.Equal(("Ship_Default", "Trail_Flame"), (Themes.GetCurrentShipTheme().m_sID, Themes.GetCurrentTrailTheme().m_sID));
            Assert.True(Save(Record.GetTrailThemesList(), "Trail_Flame").m_bUnlocked);
            Assert.Equal(["Trail_Flame"], Trails());
            GameSession.Flow.StartState(cGameManager.eState.STORE);
            m_World.Step(30);
            Store.GoToTrailTab();
            m_World.Step();
            Assert.True(Card("Trail_Flame").m_ActiveIndicator!.activeSelf);
            Assert.False(Card("Trail_Default").m_ActiveIndicator!.activeSelf);
        }
    }

    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void A_theme_is_bought_only_with_enough_gems_and_a_refusal_charges_nothing(int gems, bool bought)
    {
        Boot();
        OpenStore(gems);
        var card = Card("Ship_Ember");
        card.OnPanelPurchaseButtonPressed();

        Assert.Equal(bought ? 0 : gems, GameSession.Run.GetCurrentPickupCount());
        Assert.Equal(bought ? 0 : gems, Record.GetCurrency());
        Assert.Equal(bought, Save(Record.GetShipThemesList(), "Ship_Ember").m_bUnlocked);
        Assert.Equal(bought ? "Ship_Ember" : "Ship_Default", Themes.GetCurrentShipTheme().m_sID);
        Assert.Equal(!bought, Main.AudioManager!.IsSoundPlaying(cAudioManager.eSound.BUTTON_PRESS_NEGATIVE));
        Assert.Equal(bought, Main.AudioManager.IsSoundPlaying(cAudioManager.eSound.SKIN_UNLOCKED));
    }

    public static TheoryData<cVideoAdsManager.eAdType> UnlockVideos => new()
    {
        cVideoAdsManager.eAdType.UNLOCK_SHIP_1, cVideoAdsManager.eAdType.UNLOCK_SHIP_2, cVideoAdsManager.eAdType.UNLOCK_SHIP_3,
        cVideoAdsManager.eAdType.UNLOCK_TRAIL_1, cVideoAdsManager.eAdType.UNLOCK_TRAIL_2, cVideoAdsManager.eAdType.UNLOCK_TRAIL_3,
    };

    /// <summary>
    /// Each video is asked for on the theme's own tab and pays while the other tab is selected: the progress still goes
    /// to the saves of the advert's kind, and the second video unlocks and equips the theme.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnlockVideos))]
    public void Videos_unlock_a_theme_of_the_adverts_kind_whichever_tab_is_selected(cVideoAdsManager.eAdType adType)
    {
        var session = Boot();
        bool ship = adType <= cVideoAdsManager.eAdType.UNLOCK_SHIP_3;
        session.Device.AdLibrary.Location(cVideoAdsManager.GetLocation(adType), AdKind.RewardedVideo).RewardValue = 1;
        cBaseTheme theme = ship ? Themes.m_ShipThemes.First(t => t.m_sID == "Ship_Nova") : Themes.m_TrailThemes.First(t => t.m_sID == "Trail_Mint");
        theme.m_eUnlockExtra = (eUnlockExtra)((int)adType - 8);
        theme.m_iVideoWatchesRequired = 2;
        var saves = ship ? Record.GetShipThemesList() : Record.GetTrailThemesList();
        OpenStore(gems: 0);

        for (int video = 1; video <= 2; video++)
        {
            if (ship) Store.GoToShipTab();
            else Store.GoToTrailTab();
            Card(theme.m_sID).m_VideoButton!.onClick.Invoke();
            Assert.Equal(theme.m_sID, Store.m_sVideoAdID);
            if (ship) Store.GoToTrailTab();
            else Store.GoToShipTab();
            WatchVideo(session);
            Assert.Equal(video, Save(saves, theme.m_sID).m_iVideosWatched);
            // One video of two unlocks nothing yet.
            Assert.Equal(video == 2, Save(saves, theme.m_sID).m_bUnlocked);
            Assert.Equal(video == 2, theme.m_sID == (ship ? Themes.GetCurrentShipTheme().m_sID : Themes.GetCurrentTrailTheme().m_sID));
        }

        Assert.True(Save(saves, theme.m_sID).m_bUnlocked);
        Assert.Equal(theme.m_sID, ship ? Themes.GetCurrentShipTheme().m_sID : Themes.GetCurrentTrailTheme().m_sID);
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("[Theme Manager]", StringComparison.Ordinal));
        if (ship) Store.GoToShipTab();
        else Store.GoToTrailTab();
        Assert.True(Card(theme.m_sID).m_ActiveIndicator!.activeSelf);
    }

    /// <summary>
    /// A record that counts, for a video theme still locked, the most videos an int holds: the store's video button
    /// plays one more, which unlocks and equips the theme; the count stays at its limit rather than wrapping round to a
    /// negative number that no number of videos could bring back up.
    /// </summary>
    [Fact]
    public void A_video_theme_whose_record_counts_the_most_videos_an_int_holds_unlocks_with_the_next_video()
    {
        using var game = BootedGame.Booted();
        game.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.UNLOCK_SHIP_1), AdKind.RewardedVideo).RewardValue = 1;
        var save = Save(Record.GetShipThemesList(), "Ship_Nova");
        save.m_iVideosWatched = int.MaxValue;

        var bar = game.Pages.TryGetPage(cPage.ePage.BOTTOM_BAR_SCREEN)!;
        var ships = BootedGame.Button(cPage.ePage.BOTTOM_BAR_SCREEN, cButton.eButton.STORE_SHIPS);
        game.Reveal(bar, ships);
        game.Press(ships);
        game.Tap(Card("Ship_Nova").m_VideoButton!);
        game.StepUntil(() => game.Ads.Showing is not null, "no video played");
        game.Ads.EndAdvert();
        game.StepUntil(() => !Main.VideoAdsManager!.IsBusy(), "the video did not end");

        Assert.Equal((true, int.MaxValue), (save.m_bUnlocked, save.m_iVideosWatched));
        Assert.Equal("Ship_Nova", Themes.GetCurrentShipTheme().m_sID);
    }

    public static TheoryData<string, string> UnlistedIds => new()
    {
        // a theme's id as saved (unlocked and equipped), and an id the game does not list in its place
        { "Trail_Default", "Trail_Lefault" },
        { "Ship_Default", "Ship_Lefault" },
        { "Trail_Flame", "Trail_Comet" },
    };

    /// <summary>
    /// An unlocked theme the game no longer lists (a later build may bring it back) keeps its save across launches and
    /// save passes; meanwhile the game's own themes have their saves as a new record has them, the default is equipped in
    /// its place, the store shows no card of it and offers no theme for 0 gems, and the other saves keep their unlocks.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnlistedIds))]
    public void An_unlocked_theme_no_longer_listed_stays_saved_across_relaunches_but_is_neither_equipped_shown_nor_sold_for_nothing(string id, string unlisted)
    {
        Boot();
        foreach (var theme in Themes.m_ShipThemes.Where(t => t.m_sID is "Ship_Ember" || t.m_sID == id)) Record.UnlockShipTheme(theme);
        foreach (var theme in Themes.m_TrailThemes.Where(t => t.m_sID is "Trail_Flame" || t.m_sID == id)) Record.UnlockTrailTheme(theme);
        Record.SetCurrentShipTheme(Themes.m_ShipThemes.FirstOrDefault(t => t.m_sID == id) ?? Themes.m_ShipThemes.First(t => t.m_sID == "Ship_Ember"));
        Record.SetCurrentTrailTheme(Themes.m_TrailThemes.FirstOrDefault(t => t.m_sID == id) ?? Themes.m_TrailThemes.First(t => t.m_sID == "Trail_Flame"));
        var bytes = HostileSaves.ReplaceText(SaveScene.Bytes(Record, encrypted: false), id, unlisted);
        m_Session!.Dispose();
        File.WriteAllBytes(SaveScene.PathOf(m_World, "player"), bytes);
        m_World.Restart();
        bool ship = id.StartsWith("Ship", StringComparison.Ordinal);

        for (int launch = 0; launch < 2; launch++)
        {
            Boot();
            Assert.Empty(m_World.Log.Messages(LogType.Exception));
            var saves = ship ? Record.GetShipThemesList() : Record.GetTrailThemesList();
            Assert.True(Save(saves, unlisted).m_bUnlocked, "the unlisted theme's unlock was lost");
            Assert.Equal(Themes.m_ShipThemes.Select(t => t.m_sID).Concat(ship ? [unlisted] : []).Order(), Record.GetShipThemesList().Select(s => s.m_sID).Order());
            Assert.Equal(Themes.m_TrailThemes.Select(t => t.m_sID).Concat(ship ? [] : [unlisted]).Order(), Record.GetTrailThemesList().Select(s => s.m_sID).Order());
            Assert.True(Themes.IsShipThememUnlocked(Themes.m_DefaultShipTheme!) && Themes.IsTrailThememUnlocked(Themes.m_DefaultTrailTheme!));
            string[] unlocked = ["Ship_Default", "Trail_Default", unlisted, .. new[] { "Ship_Ember", "Trail_Flame" }.Where(t => t != id)];
            Assert.Equal(unlocked.Order(), Record.GetShipThemesList().Concat(Record.GetTrailThemesList()).Where(s => s.m_bUnlocked).Select(s => s.m_sID).Order());
            Assert.Equal(ship ? ("Ship_Default", "Trail_Flame") : ("Ship_Ember", "Trail_Default"), (Themes.GetCurrentShipTheme().m_sID, Themes.GetCurrentTrailTheme().m_sID));

            OpenStore(gems: 500);
            foreach (var tab in new[] { cStoreScreen.eStoreTab.Ships, cStoreScreen.eStoreTab.Trails })
            {
                if (tab == cStoreScreen.eStoreTab.Trails) Store.GoToTrailTab();
                var cards = Store.m_StoreItemCards.Where(c => c.sceneObject.activeSelf).ToList();
                Assert.DoesNotContain(cards, c => c.m_BaseThemeData!.m_sID == unlisted);
                Assert.All(cards.Where(c => c.m_CurrencyButton!.sceneObject.activeSelf), c => Assert.NotEqual("0", c.m_CurrencyButtonValueText!.text));
                var card = Card(tab == cStoreScreen.eStoreTab.Ships ? "Ship_Default" : "Trail_Default");
                Assert.False(card.m_CurrencyButton!.sceneObject.activeSelf, "the default theme is offered for sale");
            }

            // A save pass writes the record as it is now, and the next launch reads it.
            Main.SaveDataManager!.SaveGame();
            SaveScene.Settle(m_World);
            m_Session!.Dispose();
            m_Session = null;
            m_World.Restart();
        }
    }

    private void WatchVideo(GameSession session)
    {
        var library = session.Device.AdLibrary;
        for (int i = 0; i < 10 && library.Showing is null; i++) m_World.Step();
        Assert.NotNull(library.Showing);
        library.EndAdvert();
        for (int i = 0; i < 60 && Main.VideoAdsManager!.IsBusy(); i++) m_World.Step();
        Assert.False(Main.VideoAdsManager!.IsBusy());
    }

    [Fact]
    public void Each_equip_rebuilds_the_ship_model_or_its_trails_once()
    {
        Boot();
        OpenStore(gems: 1000);
        Card("Ship_Ember").m_CurrencyButton!.onClick.Invoke();
        m_World.Step();
        Card("Ship_Default").m_EquipButton!.onClick.Invoke();

        // The replaced model and the one new copy are both children until the frame ends.
        Assert.Equal(["Ship_Ember", "Ship_Default"], Ship.m_ShipHolder!.sceneObject.children.Select(c => c.name));
        m_World.Step();
        Assert.Equal(["Ship_Default"], Models());

        Store.GoToTrailTab();
        var point = Ship.m_Ship!.GetComponent<cShipEffects>()!.m_TrailAttachPoints[0];
        Card("Trail_Flame").m_CurrencyButton!.onClick.Invoke();
        Assert.Equal(["Trail_Default", "Trail_Flame"], point.children.Select(c => c.name));
        Assert.Equal(["Ship_Default"], Ship.m_ShipHolder.sceneObject.children.Select(c => c.name));
        Assert.True(Card("Trail_Flame").m_ActiveIndicator!.activeSelf);
    }

    [Theory]
    [InlineData(false, "Ship_Default")]
    [InlineData(true, "Ship_Ember")]
    public void The_developer_key_steps_the_ship_only_in_a_developer_build(bool debugBuild, string equipped)
    {
        Boot();
        m_World.World.Application.isDebugBuild = debugBuild;
        m_World.World.Input.PressKey(KeyCode.M);
        m_World.Step();

        Assert.Equal(equipped, Themes.GetCurrentShipTheme().m_sID);
        Assert.Equal(debugBuild, Save(Record.GetShipThemesList(), "Ship_Ember").m_bUnlocked);
    }

    [Theory]
    [InlineData(150, true)]
    [InlineData(149, false)]
    [InlineData(0, false)]
    public void A_locked_gem_priced_ship_is_affordable_from_its_price_on(int gems, bool affordable)
    {
        Boot();
        foreach (var theme in Themes.m_ShipThemes.Where(t => t.m_eUnlockMethod == eUnlockMethod.InGameCurrency)) theme.m_iCurrencyPrice = Math.Max(theme.m_iCurrencyPrice, 150);
        GameSession.Run.AddCurrencyAndAddToSaveData(gems, false);
        Assert.Equal(affordable, Themes.GetCanAffordAnyLockedShip());
    }
}
