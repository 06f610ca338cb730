namespace VelvetComet;

public partial class cAudioManager
{
    /// <summary>Switches the music with the default fade (none when the designer turned fading off).</summary>
    public void PlayMusic(eMusic music) => PlayMusic(music, m_MusicShouldFadeInOut ? m_MusicFadeTime : 0f);

    /// <summary>
    /// Switches the music, fading over <paramref name="fFadeTime"/> seconds when it is above 0: a silent source fades
    /// the new music in; a playing one fades out first and the other source fades the new music in. Asking for the
    /// music that already plays, with no fade under way, changes nothing.
    /// </summary>
    public virtual void PlayMusic(eMusic music, float fFadeTime)
    {
        var current = CurrentMusicSource;
        if (music == m_CurrentMusic && current.clip is not null && current.isPlaying && current.volume != 0f
            && m_MusicSwitchState == eMusicSwitchState.DONE)
        {
            return;
        }
        var clip = (uint)music < (uint)m_Musiclips.Length ? m_Musiclips[(int)music] : null;
        m_MusicClipInfo.TryGetValue(music, out var info);
        bool loop = info?.looped ?? false;
        float volume = info?.volume ?? 1f;

        if (fFadeTime <= 0f)
        {
            if (current.clip is not null && m_bMusicEnabled) current.Stop();
            m_CurrentMusicSource = 1 - m_CurrentMusicSource;
            var next = CurrentMusicSource;
            next.clip = clip;
            next.loop = loop;
            next.volume = volume;
            if (m_bMusicEnabled) next.Play();
            m_MusicSwitchState = eMusicSwitchState.DONE;
        }
        else if (current.clip is null || !current.isPlaying)
        {
            current.clip = clip;
            current.loop = loop;
            current.volume = 0f;
            if (m_bMusicEnabled) current.Play();
            StartMusicFade(eMusicSwitchState.FADE_IN, fFadeTime, 0f, volume);
        }
        else
        {
            var next = OtherMusicSource;
            next.clip = clip;
            next.loop = loop;
            next.volume = 0f;
            StartMusicFade(eMusicSwitchState.FADE_OUT_THEN_IN, fFadeTime, current.volume, volume);
        }
        m_CurrentMusic = music;
    }

    private void StartMusicFade(eMusicSwitchState state, float fadeTime, float from, float to)
    {
        m_MusicSwitchState = state;
        m_fCurrentMusicFadeTime = fadeTime;
        m_fMusicFadeTimer = 0f;
        m_fMusicFadeStartVolume = from;
        m_fMusicFadeEndVolume = to;
    }

    /// <summary>Queues a change that starts once the current music has stopped, or has played past <paramref name="fFadeAfter"/>.</summary>
    public void QueueMusic(eMusic music, float fFadeTime, float? fFadeAfter = null) => QueueMusic(music, true, fFadeTime, fFadeAfter);

    public void QueueMusic(eMusic music, bool bFade, float fFadeTime, float? fFadeAfter = null)
    {
        m_BatchQueue = new sQueue { m_Music = music, m_bOverrideFade = true, m_fFadeTime = fFadeTime, m_bFade = bFade, m_fFadeAfter = fFadeAfter };
        m_MusicQueue.Add(m_BatchQueue);
    }

    public void ClearQueue() => m_MusicQueue.Clear();

    /// <summary>Stops the music, fading out over <paramref name="fFadeOutTime"/> when it is above 0.</summary>
    public void StopMusic(float fFadeOutTime = 0f, bool clearQueue = false)
    {
        var current = CurrentMusicSource;
        if (fFadeOutTime > 0f)
        {
            StartMusicFade(eMusicSwitchState.FADE_OUT, fFadeOutTime, current.volume, 0f);
        }
        else
        {
            m_fCurrentMusicFadeTime = fFadeOutTime;
            current.Stop();
        }
        if (clearQueue) ClearQueue();
    }

    /// <summary>Stops the music with the default fade.</summary>
    public void StopMusic() => StopMusic(m_MusicShouldFadeInOut ? m_MusicFadeTime : 0f, false);

    /// <summary>The music switch: on again replays the chosen music; off stops both sources.</summary>
    public void ToggleMusicGlobal(bool bEnabled)
    {
        bool was = m_bMusicEnabled;
        m_bMusicEnabled = bEnabled;
        if (bEnabled && !was)
        {
            if (m_CurrentMusic != eMusic.NOT_SET) PlayMusic(m_CurrentMusic);
        }
        else if (!bEnabled && was)
        {
            for (int i = 0; i < m_MusicSource.Length; i++)
            {
                if (m_MusicSource[i].clip is not null) m_MusicSource[i].Stop();
            }
        }
    }

    /// <summary>Advances the music fade; nothing moves while the music is off.</summary>
    private void UpdateMusic(float dt)
    {
        if (!m_bMusicEnabled || m_MusicSwitchState == eMusicSwitchState.DONE) return;
        var current = CurrentMusicSource;
        m_fMusicFadeTimer = MathF.Min(1f, m_fMusicFadeTimer + dt / m_fCurrentMusicFadeTime);
        switch (m_MusicSwitchState)
        {
            case eMusicSwitchState.FADE_OUT_THEN_IN:
                current.volume = MathEx.Lerp(m_fMusicFadeStartVolume, 0f, m_fMusicFadeTimer);
                if (m_fMusicFadeTimer < 1f) return;
                current.Stop();
                m_CurrentMusicSource = 1 - m_CurrentMusicSource;
                if (m_bMusicEnabled) CurrentMusicSource.Play();
                m_fMusicFadeTimer = 0f;
                m_fMusicFadeStartVolume = 0f;
                m_MusicSwitchState = eMusicSwitchState.FADE_IN;
                break;
            case eMusicSwitchState.FADE_IN:
                current.volume = MathEx.Lerp(m_fMusicFadeStartVolume, m_fMusicFadeEndVolume, m_fMusicFadeTimer);
                if (m_fMusicFadeTimer >= 1f) m_MusicSwitchState = eMusicSwitchState.DONE;
                break;
            case eMusicSwitchState.FADE_OUT:
                current.volume = MathEx.Lerp(m_fMusicFadeStartVolume, 0f, m_fMusicFadeTimer);
                if (m_fMusicFadeTimer < 1f) return;
                current.Stop();
                m_MusicSwitchState = eMusicSwitchState.DONE;
                break;
        }
    }

    /// <summary>Starts the first queued change once the current music has stopped or passed the entry's position.</summary>
    private void UpdateMusicQueue()
    {
        if (m_MusicSwitchState != eMusicSwitchState.DONE || m_MusicQueue.Count == 0) return;
        var entry = m_MusicQueue[0];
        var current = CurrentMusicSource;
        bool due = !current.isPlaying || entry.m_fFadeAfter is float after && current.time > after;
        if (!due) return;
        m_MusicQueue.RemoveAt(0);
        if (entry.m_bOverrideFade) PlayMusic(entry.m_Music, entry.m_fFadeTime);
        else PlayMusic(entry.m_Music);
    }
}
