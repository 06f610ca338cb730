/*
 * Follows the haptics setting by its effect, counting the pulses that an unrelated button press
 * causes. One session toggles it off, on and off again, then saves; a second session on the
 * restarted world must start silent. Both sessions share the TestWorld, whose data carries the
 * setting across.
 */
using Host;
using B = VelvetComet.cButton.eButton;

namespace Game.Tests.Ui.Buttons;

/// <summary>The settings page's haptics switch, in the booted game and across a relaunch.</summary>
[Collection(EngineCollection.Name)]
public sealed class HapticsSwitchTests
{
    private static cButton Button(B action) =>
        Main.UIManager!.m_PageList.SelectMany(p => p.GetComponentsInChildren<cButton>(true)).First(b => b.m_Button == action);

    /// <summary>Pulses felt for a press of the battery-saver switch, a press that changes nothing about haptics.</summary>
    private static int PulsesOfAPress(TestWorld world)
    {
        // PlayedCount keeps growing over the session, so only the difference around the press
        // tells its pulses.
        int before = world.World.Haptics.PlayedCount;
        Button(B.SETTINGS_TOGGLE_BATTERY_SAVER).ButtonPressed();
        return world.World.Haptics.PlayedCount - before;
    }

    [Fact]
    public void Pulses_stop_after_off_come_back_after_on_and_stay_off_after_a_relaunch_with_off_saved()
    {
        using var world = new TestWorld();
        using (var session = new GameSession(world.World, seed: 1))
        {
            for (int i = 0; i < 60; i++) session.Step();
            Assert.Equal(1, PulsesOfAPress(world));

            Button(B.SETTINGS_HAPTICS_TOGGLE).ButtonPressed();
            Assert.True(Main.SaveDataPlayer!.GetPlayerSetting(Zorvane.SaveData.cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_HAPTIC_DISABLED));
            Assert.Equal(0, PulsesOfAPress(world));

            Button(B.SETTINGS_HAPTICS_TOGGLE).ButtonPressed();
            Assert.Equal(1, PulsesOfAPress(world));

            Button(B.SETTINGS_HAPTICS_TOGGLE).ButtonPressed();
            // The save must succeed and settle before the session is disposed, or the relaunch
            // could not read the switch as off.
            Assert.True(Main.SaveDataManager!.SaveGame());
            SaveScene.Settle(world);
        }

        world.Restart();
        // The device's own haptics are still enabled, so the silence below comes from the game's
        // saved setting.
        Assert.True(world.World.Haptics.Enabled);
        using (var session = new GameSession(world.World, seed: 1))
        {
            for (int i = 0; i < 60; i++) session.Step();
            Assert.Equal(0, PulsesOfAPress(world));
        }
    }
}
