using Host;
using B = VelvetComet.cButton.eButton;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.Game.Audio;

/// <summary>The ship's engine hum across pauses of a run in the booted game.</summary>
[Collection(EngineCollection.Name)]
public sealed class EngineLoopTests
{
    /// <summary>Channels on which the engine's loop is audible now.</summary>
    private static int EngineLoopsPlaying()
    {
        var audio = Main.AudioManager!;
        int playing = 0;
        for (int i = 0; i < audio.m_Channels.Length; i++)
            if (audio.m_SoundsPlayedOnChannel[i] == cAudioManager.eSound.ENGINE && audio.m_Channels[i].isPlaying) playing++;
        return playing;
    }

    /// <summary>Presses the action's button once the app flow takes presses, and waits until the state is <paramref name="state"/>.</summary>
    private static void PressUntil(BootedGame game, B action, cGameManager.eState state)
    {
        var button = game.Find(action)!.Value.Button;
        for (int i = 0; i < 300 && GameSession.Flow.m_State != state; i++)
        {
            if (!GameSession.Flow.IsTransitioning()) button.ButtonPressed();
            game.Step();
        }
        Assert.Equal(state, GameSession.Flow.m_State);
        game.Step(5);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void One_engine_loop_plays_after_each_resume_of_n_pauses_and_none_under_the_pause_page(int pauses)
    {
        using var game = BootedGame.Booted();
        game.Settle();
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 10; // past the tutorial: a run starts in plain gameplay
        PressUntil(game, B.TITLE_SCREEN_PLAY, cGameManager.eState.PLAYING);
        for (int i = 0; i < 600 && GameSession.Run.GetState() != RunState.Gameplay; i++) game.Step();
        Assert.Equal(1, EngineLoopsPlaying());

        for (int n = 0; n < pauses; n++)
        {
            PressUntil(game, B.GAMEPLAY_PAUSE, cGameManager.eState.PAUSED);
            Assert.Equal(0, EngineLoopsPlaying());
            PressUntil(game, B.PAUSE_CONTINUE, cGameManager.eState.PLAYING);
            Assert.Equal(RunState.Gameplay, GameSession.Run.GetState());
            Assert.Equal(1, EngineLoopsPlaying());
        }
    }
}
