/*
 * Checks two managers that depend on other scene objects: the free coin thresholds kept in the
 * player record, and the character roster fed by the store. Each test creates the components its
 * manager relies on first, then steps the world so they can start before anything is asserted. The
 * roster test then raises a store event by hand to move from one locked character to none.
 */
using Device.Inventory;
using Zorvane.Platform;
using Zorvane.RemoteData;
using Zorvane.SaveData;
using Zorvane.Store;

namespace Game.Tests.Meta.Characters;

[Collection(EngineCollection.Name)]
public sealed class CharacterAndFreeCoinsTests : WorldTest
{
    [Fact]
    public void Free_coin_thresholds_follow_the_tweakables_after_each_video_and_after_leaving_without_one()
    {
        new SceneObject("Player").AddComponent<cSaveDataComponent_Player>();
        new SceneObject("Tweakables").AddComponent<cTweakablesManager>();
        var coins = new SceneObject("FreeCoins").AddComponent<cFreeCoinsManager>();
        m_World.Step();
        var record = Main.SaveDataComponentPlayer!.GetSaveData()!;
        Assert.Equal(10, record.GetFreeCoinsThreshold());

        int[] thresholds = new int[3];
        coins.WatchedVideo();
        thresholds[0] = record.GetFreeCoinsThreshold();
        coins.WatchedVideo();
        thresholds[1] = record.GetFreeCoinsThreshold();
        coins.CalculateThreshold(false);
        thresholds[2] = record.GetFreeCoinsThreshold();

        // The first video sets 3 and the second 5, while leaving without a video returns to 10.
        // The offer is refused at 10 and allowed once the threshold is 0.
        Assert.Equal([3, 5, 10], thresholds);
        Assert.False(coins.CanShowFreeCoins());
        record.SetFreeCoinsThreshold(0);
        Assert.True(coins.CanShowFreeCoins());
    }

    [Fact]
    public void The_roster_follows_the_character_category_and_an_awaited_unlock_clears_the_pending_selection()
    {
        var package = new InventoryPackage();
        // The inventory is put in place before the store manager is created and stepped.
        Platform.Inventory = package;
        new SceneObject("Store").AddComponent<cZorStoreManager>();
        var characters = SceneObject.Create<cCharacterManager>("Characters", c => c.m_Characters =
        [
            new cCharacterManager.cCharacterItem { m_StoreItemId = ZorStore.CHARACTER_TEMPLATE_ITEM_ID },
            new cCharacterManager.cCharacterItem { m_StoreItemId = "hero_two" },
        ]);
        for (int i = 0; i < 10; i++) m_World.Step();
        Assert.True(characters.m_Characters[0].m_Unlocked);
        Assert.Equal((1, 0), (characters.GetNumUnlockedCharacters(true), characters.GetNumUnlockedCharacters(false)));
        Assert.Equal(1, characters.GetRandomLockedCharacterIndex());
        // Twenty draws must all give the second character, so a draw that could also return the
        // already unlocked template would almost certainly be caught.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Same(characters.m_Characters[1], characters.GetRandomCharacter()));

        // The second character's unlock arrives as the category's event, after it was handed out.
        characters.m_CharacterToSelectOnUnlock = characters.m_Characters[1];
        characters.OnCharacterStoreEvent(cSingleSelectionCategory.EventType.NEWLY_UNLOCKED, "hero_two");
        Assert.Null(characters.m_CharacterToSelectOnUnlock);
        // With both characters unlocked there is no index left to pick, which is reported as -1.
        Assert.Equal(-1, characters.GetRandomLockedCharacterIndex());
        Assert.Equal("<NAME_NOT_FOUND>", characters.GetCharacterName("nobody"));
        Assert.Equal("#Template", characters.GetCharacterName(ZorStore.CHARACTER_TEMPLATE_ITEM_ID));
    }
}
