/*
 * Checks sounds, music, ambience and visualiser bands by calling the audio classes and reading
 * their public fields. The sound, music and ambience tests take a started manager from Manager(),
 * make a request, then step m_World so that clips, fades and loading can progress. The relaunch
 * test boots the whole game twice over the same world, because the sound setting has to travel
 * through the save data. The band test fills the sample array by hand and steps nothing.
 */
using Zorvane.SaveData;
using static VelvetComet.cAudioManager;

namespace Game.Tests.Game.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because
/// Time.timeScale and Main are static and shared.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AudioManagerTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose()
    {
        // The objects go first, while the world they live in still exists.
        BootedGame.DestroyEverything(m_World);
        m_World.Dispose();
    }

    /// <summary>The scene's listener and the audio manager with the game's own tables, started.</summary>
    private cAudioManager Manager()
    {
        new SceneObject("Listener").AddComponent<AudioListener>();
        var audio = SceneObject.Create<cAudioManager>("Audio", AudioTables.Design);
        m_World.Step();
        return audio;
    }

    private static bool NotLoaded(LogEntry e) => e.Message.Contains("not loaded properly", StringComparison.Ordinal);

    [Fact]
    public void A_sound_plays_for_its_clips_length_and_then_reports_it_has_ended()
    {
        var audio = Manager();

        audio.TryPlaySound(eSound.BUTTON_PRESS);

        // The clip ends between 0.10 and 0.15 seconds: the sound still plays after the first step
        // and has stopped after the second.
        Assert.True(audio.IsSoundPlaying(eSound.BUTTON_PRESS));
        Assert.Same(audio.m_Channels[0].clip, AudioClips.Load("Audio/Sfx/ButtonPress"));
        Assert.Equal(0.8f, audio.m_Channels[0].volume);
        m_World.StepSeconds(0.1f);
        Assert.True(audio.IsSoundPlaying(eSound.BUTTON_PRESS));
        m_World.StepSeconds(0.05f);
        Assert.False(audio.IsSoundPlaying(eSound.BUTTON_PRESS));
        // A sound that runs out leaves its name on the channel, so this array alone does not tell
        // whether it is still audible; StopSound, by contrast, resets the entry to COUNT.
        Assert.Equal(eSound.BUTTON_PRESS, audio.m_SoundsPlayedOnChannel[0]);
        Assert.DoesNotContain(m_World.Log.Entries, NotLoaded);
    }

    [Fact]
    public void A_looping_sound_at_the_cursor_is_passed_over_and_a_busy_bank_cuts_the_next_non_looping_channel()
    {
        var audio = Manager();
        audio.TryPlaySound(eSound.ENGINE);
        // ENGINE takes channel 0 and these calls fill channels 1 to the last, so the cursor wraps
        // round to 0 with the whole bank busy. The next request skips the loop on 0, replaces the
        // sound on 1 and leaves the cursor at 2.
        for (int i = 1; i < audio.m_AudioChannels; i++) audio.TryPlaySound(eSound.CHANGE_WALL);
        Assert.Equal(0, audio.m_NextFreeChannel);

        audio.TryPlaySound(eSound.PASSING_OBSTACLE);

        Assert.True(audio.m_Channels[0].isPlaying);
        Assert.Equal(eSound.ENGINE, audio.m_SoundsPlayedOnChannel[0]);
        Assert.Equal(eSound.PASSING_OBSTACLE, audio.m_SoundsPlayedOnChannel[1]);
        Assert.Equal(2, audio.m_NextFreeChannel);
        audio.StopSound(eSound.ENGINE);
        Assert.False(audio.m_Channels[0].isPlaying);
        Assert.Equal(eSound.COUNT, audio.m_SoundsPlayedOnChannel[0]);
    }

    [Fact]
    public void Music_fades_in_and_switches_over_real_time_while_the_game_is_paused()
    {
        var audio = Manager();
        // With the time scale at zero, a fade driven by scaled time would never move.
        Time.timeScale = 0f;

        audio.PlayMusic(eMusic.MAIN_MENU);
        m_World.StepSeconds(0.25f);
        var source = audio.m_MusicSource[audio.m_CurrentMusicSource];
        Assert.True(source.isPlaying);
        // The range lies around 0.35, half of the final 0.7.
        Assert.InRange(source.volume, 0.3f, 0.4f);
        m_World.StepSeconds(0.3f);
        Assert.Equal(0.7f, source.volume);
        Assert.Equal(eMusicSwitchState.DONE, audio.m_MusicSwitchState);

        // Asking for the music that plays changes nothing; a stop fades it out over real time too.
        audio.PlayMusic(eMusic.MAIN_MENU);
        Assert.Equal(eMusicSwitchState.DONE, audio.m_MusicSwitchState);
        audio.StopMusic();
        // The source was captured before the stop, so the check looks at the one that was fading.
        m_World.StepSeconds(0.55f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_ambience_loads_in_the_background_and_fades_in_once()
    {
        var audio = Manager();

        audio.ChangeAmbient(eAmbient.HUMMING);
        // The state is read before a step, while the clip is still to be loaded; 0.6 seconds later
        // both load and fade are over.
        Assert.Equal(eAmbientSwitchState.RELOAD, audio.m_AmbientSwitchState);
        m_World.StepSeconds(0.6f);
        // Repeating the request for the ambience already playing must leave the state at DONE
        // instead of starting another load.
        audio.ChangeAmbient(eAmbient.HUMMING);

        var active = audio.m_Ambient[audio.m_nActiveAmbient];
        Assert.Equal(eAmbientSwitchState.DONE, audio.m_AmbientSwitchState);
        Assert.True(active.isPlaying && active.loop);
        Assert.Equal(0.5f, active.volume);

        audio.StopAmbient(0.2f);
        m_World.StepSeconds(0.3f);
        Assert.Null(active.clip);
        Assert.Equal(eAmbientSwitchState.DONE, audio.m_AmbientSwitchState);
    }

    [Fact]
    public void With_the_sound_switch_off_nothing_plays_and_the_choice_survives_a_relaunch()
    {
        using (var first = BootedGame.Start(m_World))
        {
            first.StepToTitle();
            var audio = Main.AudioManager!;
            m_World.StepSeconds(0.5f);
            // The corridor's hum plays with sound on, and its spectrum lights the visualiser bands.
            Assert.True(SceneObject.Find("CorridorHum")!.GetComponent<AudioSource>()!.isPlaying);
            Assert.Contains(cAudio._audioBand, band => band > 0f);
            audio.TryPlaySound(eSound.ENGINE);
            // What the sound-switch button does: flip the setting, then apply it.
            Main.SaveDataPlayer!.SetPlayerSetting(cSaveDataComponent_Player.ePlayerSettings.PLAYER_HAS_DISBLED_SFX, true);
            audio.ToggleSoundsGlobal(false);
            // The choice must be saved before the first game is disposed, since the second launch
            // learns of it from the save data.
            Main.SaveDataManager!.SaveGame();
            Assert.False(audio.IsSoundPlaying(eSound.ENGINE));
            Assert.False(audio.m_Ambient[audio.m_nActiveAmbient].isPlaying);
        }
        m_World.Restart();
        using var again = BootedGame.Start(m_World);
        again.StepToTitle();
        m_World.StepSeconds(1f);
        // The manager is fetched again because the relaunch builds a new one.
        var relaunched = Main.AudioManager!;

        relaunched.TryPlaySound(eSound.BUTTON_PRESS);

        Assert.False(relaunched.IsAudioEnabled());
        // Only the effects setting was flipped, so music stays enabled while the ambience and the
        // corridor's hum are silent.
        Assert.True(relaunched.IsMusicEnabled());
        Assert.DoesNotContain(relaunched.m_Channels, c => c.isPlaying);
        Assert.False(relaunched.m_Ambient[relaunched.m_nActiveAmbient].isPlaying);
        var hum = SceneObject.Find("CorridorHum")!.GetComponent<AudioSource>()!;
        Assert.False(hum.isPlaying);
        Assert.DoesNotContain(m_World.Log.Entries, NotLoaded);
    }

    [Fact]
    public void The_visualiser_bands_sum_each_band_in_order_over_the_running_sample_count()
    {
        var bands = new SceneObject("Bands").AddComponent<cAudio>();
        var random = new Random(8);
        for (int round = 0; round < 20; round++)
        {
            // Magnitudes spread from about 2^-24 up to 2 make float rounding depend on the order
            // of addition, so a reordered sum would show up in the bit comparison.
            for (int i = 0; i < bands._samples.Length; i++) bands._samples[i] = (float)random.NextDouble() * MathF.Pow(2f, random.Next(-24, 2));
            bands.MakeFrequencyBands();
            // The bands as one running sum after another: 2, 4, … 256 samples, the last two more.
            int count = 0;
            for (int band = 0; band < bands._freqBand.Length; band++)
            {
                int length = (2 << band) + (band == bands._freqBand.Length - 1 ? 2 : 0);
                float sum = 0f;
                // The counter runs on across bands and serves as both weight and divisor: band 1
                // takes samples 2 to 5 with weights 3 to 6 and divides by 6, not by its own length
                // of 4.
                for (int j = 0; j < length; j++, count++) sum += bands._samples[count] * (count + 1);
                Assert.Equal(BitConverter.SingleToInt32Bits(sum / count * 10f), BitConverter.SingleToInt32Bits(bands._freqBand[band]));
            }
            // 2 + 4 + … + 256 is 510, and the two extra in the last band bring it to 512, the
            // whole sample array.
            Assert.Equal(bands._samples.Length, count);
        }
    }
}
