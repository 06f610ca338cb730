namespace VelvetComet;

public partial class cAudioManager
{
    /// <summary>The not-loaded report of every sound, made once: sounds are asked for during runs, where nothing may allocate.</summary>
    private static readonly string[] s_NotLoadedMessages = BuildNotLoadedMessages();

    private static string[] BuildNotLoadedMessages()
    {
        var messages = new string[(int)eSound.COUNT + 2];
        for (int i = 0; i < messages.Length; i++) messages[i] = NotLoadedText((eSound)(i - 1));
        return messages;
    }

    private static string NotLoadedText(eSound sound) => "Trying to play sound which was not loaded properly -> " + sound + ". Check sounds list.";

    private static string NotLoadedMessage(eSound sound)
    {
        int index = (int)sound + 1;
        return (uint)index < (uint)s_NotLoadedMessages.Length ? s_NotLoadedMessages[index] : NotLoadedText(sound);
    }

    /// <summary>
    /// Plays a loaded sound on a channel, after <paramref name="delay"/> (or the sound's default delay when none is
    /// given), at its table volume times <paramref name="volume"/>. With <paramref name="allowDuplicates"/> false
    /// nothing plays while the sound already plays somewhere. While sounds are off the channel is taken but stays silent.
    /// </summary>
    public void TryPlaySound(eSound sound, float? delay = null, bool allowDuplicates = true, bool bypassReverb = true, float fPitch = 1f, float? volume = null, bool bFadeIn = false)
    {
        m_TemporarySoundData = m_SoundsLoaded.TryGetValue(sound, out var loaded) ? loaded : default;
        if (!allowDuplicates && IsPlayingOnAnyChannel(sound)) return;
        var clip = m_TemporarySoundData.m_AudioClip;
        if (clip is null)
        {
            Log.Error(NotLoadedMessage(sound));
            return;
        }
        float? startDelay = delay ?? (m_SoundIsDelayed.TryGetValue(sound, out var tableDelay) ? tableDelay : null);
        float tableVolume = m_TemporarySoundData.volume;
        float playVolume = volume is float scale ? tableVolume * scale : tableVolume;

        int channel = ChooseChannel();
        var source = m_Channels[channel];
        if (m_bSoundEnabled && source.isPlaying) source.Stop();
        m_SoundsPlayedOnChannel[channel] = sound;
        source.clip = clip;
        if (m_bSoundEnabled)
        {
            if (bFadeIn)
            {
                m_SoundsToFade.Add(new sSoundFade { volume = tableVolume, sound = channel });
                source.volume = 0f;
            }
            else
            {
                source.volume = playVolume;
            }
            source.bypassReverbZones = bypassReverb;
            source.pitch = fPitch;
            if (startDelay is float wait) source.PlayDelayed(wait);
            else source.Play();
        }
        source.loop = m_TemporarySoundData.m_bLoop;
        m_NextFreeChannel = (channel + 1) % m_AudioChannels;
    }

    /// <summary>
    /// The channel at the cursor, unless it plays a looping sound: then the next idle channel, or, with every channel
    /// busy, the next one that does not loop (the cursor's own channel when all loop).
    /// </summary>
    private int ChooseChannel()
    {
        int start = m_NextFreeChannel, count = m_AudioChannels;
        int channel = start;
        if (!(m_Channels[channel].loop && m_Channels[channel].isPlaying)) return channel;
        for (int step = 0; step < count && m_Channels[channel].isPlaying; step++) channel = (channel + 1) % count;
        if (!m_Channels[channel].isPlaying) return channel;
        channel = start;
        for (int step = 0; step < count && m_Channels[channel].loop; step++) channel = (channel + 1) % count;
        return channel;
    }

    private bool IsPlayingOnAnyChannel(eSound sound)
    {
        for (int i = 0; i < m_AudioChannels; i++)
        {
            if (m_SoundsPlayedOnChannel[i] == sound && m_Channels[i].isPlaying) return true;
        }
        return false;
    }

    /// <summary>Plays the next sound of the group's shuffle bag; no sound belongs to a group, so every call is logged.</summary>
    public void TryPlayGroupSound(eGroup group, float? delay = null, bool allowDuplicates = true, bool bypassReverb = true, float fPitch = 1f, float? volume = null, bool bFadeIn = false)
    {
        if (!m_GroupDictionary.TryGetValue(group, out var bag) || bag.GetNumberOfElements() == 0)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[cAudioManager] Play GroupSound: No group '{0}' found, or does not contain any sounds.", group));
            return;
        }
        TryPlaySound(bag.GetNext().sound, delay, allowDuplicates, bypassReverb, fPitch, volume, bFadeIn);
    }

    /// <summary>
    /// Whether the sound's clip data is loaded. Looked up through the same table call as playing, so that stopping or
    /// asking about a sound needs no table code of its own compiled when it first happens (at the end of a run).
    /// </summary>
    private bool IsLoaded(eSound sound) => m_SoundsLoaded.TryGetValue(sound, out _);

    /// <summary>Stops the sound on every channel that plays it, at once or fading out; the channels are free at once either way.</summary>
    public void StopSound(eSound sound, bool bFadeOut = false)
    {
        if (!IsLoaded(sound)) return;
        for (int i = 0; i < m_AudioChannels; i++)
        {
            if (m_SoundsPlayedOnChannel[i] != sound) continue;
            if (bFadeOut)
            {
                int pending = FadeIndexOf(i);
                if (pending >= 0) m_SoundsToFade.RemoveAt(pending);
                m_SoundsToFadeOut.Add(i);
            }
            else
            {
                m_Channels[i].Stop();
                m_Channels[i].loop = false;
            }
            m_SoundsPlayedOnChannel[i] = eSound.COUNT;
        }
    }

    /// <summary>Stops, without fade, every channel that holds a sound, and clears every paused mark.</summary>
    public void StopAllSounds()
    {
        for (int i = 0; i < m_AudioChannels; i++)
        {
            m_ChannelAudioPaused[i] = false;
            if (m_SoundsPlayedOnChannel[i] == eSound.COUNT) continue;
            m_Channels[i].Stop();
            m_Channels[i].loop = false;
            m_SoundsPlayedOnChannel[i] = eSound.COUNT;
        }
    }

    /// <summary>Whether the lowest channel that holds the sound is playing; false for a sound that is not loaded.</summary>
    public bool IsSoundPlaying(eSound sound)
    {
        if (!IsLoaded(sound)) return false;
        for (int i = 0; i < m_AudioChannels; i++)
        {
            if (m_SoundsPlayedOnChannel[i] == sound) return m_Channels[i].isPlaying;
        }
        return false;
    }

    /// <summary>
    /// Fades every channel that holds the sound toward its table volume times <paramref name="volume"/>; a channel that
    /// already fades takes the new target instead of fading twice.
    /// </summary>
    public void ChangeSoundVolume(eSound sound, float volume)
    {
        if (!m_SoundsLoaded.TryGetValue(sound, out var data)) return;
        for (int i = 0; i < m_AudioChannels; i++)
        {
            if (m_SoundsPlayedOnChannel[i] != sound) continue;
            var fade = new sSoundFade { volume = data.volume * volume, sound = i };
            int pending = FadeIndexOf(i);
            if (pending >= 0) m_SoundsToFade[pending] = fade;
            else m_SoundsToFade.Add(fade);
        }
    }

    private int FadeIndexOf(int channel)
    {
        for (int i = 0; i < m_SoundsToFade.Count; i++)
        {
            if (m_SoundsToFade[i].sound == channel) return i;
        }
        return -1;
    }

    /// <summary>
    /// The sound-effect switch. Switching off stops and frees every channel; the scene's own sounds and the active
    /// ambience source follow the switch either way.
    /// </summary>
    public void ToggleSoundsGlobal(bool bEnabled)
    {
        if (m_bSoundEnabled && !bEnabled)
        {
            for (int i = 0; i < m_AudioChannels; i++)
            {
                if (m_Channels[i].clip is not null) m_Channels[i].Stop();
                m_SoundsPlayedOnChannel[i] = eSound.COUNT;
            }
        }
        m_bSoundEnabled = bEnabled;
        for (int i = 0; i < m_IngameSounds.Count; i++) m_IngameSounds[i].SetSoundEnabled(bEnabled);
        if (bEnabled) ActiveAmbient.Play();
        else ActiveAmbient.Stop();
    }

    public void RegisterInGameSound(cIngameSound sound)
    {
        if (!m_IngameSounds.Contains(sound)) m_IngameSounds.Add(sound);
    }

    /// <summary>Pauses or resumes the scene's own sounds, the ambience and every channel that is not an interface sound.</summary>
    public void PauseIngameSounds(bool bPaused)
    {
        if (!m_bSoundEnabled) return;
        for (int i = 0; i < m_IngameSounds.Count; i++) m_IngameSounds[i].SetSoundPaused(bPaused);
        if (bPaused)
        {
            if (m_CurrentAmbient is not null) ActiveAmbient.Pause();
            for (int i = 0; i < m_AudioChannels; i++)
            {
                if (!m_Channels[i].isPlaying || m_SoundIsUsedInUI.ContainsKey(m_SoundsPlayedOnChannel[i])) continue;
                m_ChannelAudioPaused[i] = true;
                m_Channels[i].Pause();
            }
        }
        else
        {
            if (m_CurrentAmbient is not null) ActiveAmbient.UnPause();
            for (int i = 0; i < m_AudioChannels; i++)
            {
                if (!m_ChannelAudioPaused[i]) continue;
                m_ChannelAudioPaused[i] = false;
                m_Channels[i].UnPause();
            }
        }
        m_bSoundsPaused = bPaused;
    }

    /// <summary>Fade-outs lose 3 volume units a second and free their channel at 0; fades move 3 units a second to their target.</summary>
    private void UpdateSoundFades(float dt)
    {
        float step = SoundFadeSpeed * dt;
        for (int i = m_SoundsToFadeOut.Count - 1; i >= 0; i--)
        {
            int channel = m_SoundsToFadeOut[i];
            var source = m_Channels[channel];
            source.volume = MathF.Max(0f, source.volume - step);
            if (source.volume > 0f) continue;
            source.Stop();
            source.loop = false;
            m_SoundsPlayedOnChannel[channel] = eSound.COUNT;
            m_SoundsToFadeOut.RemoveAt(i);
        }
        for (int i = m_SoundsToFade.Count - 1; i >= 0; i--)
        {
            var fade = m_SoundsToFade[i];
            var source = m_Channels[fade.sound];
            float now = source.volume, target = MathEx.Clamp(fade.volume, 0f, 1f);
            source.volume = target > now ? MathF.Min(target, now + step) : MathF.Max(target, now - step);
            if (!MathEx.Approximately(source.volume, target)) continue;
            source.volume = target;
            m_SoundsToFade.RemoveAt(i);
        }
    }
}
