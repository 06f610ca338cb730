namespace VelvetComet;

public partial class cAudioManager
{
    /// <summary>
    /// Switches the background ambience. The new clip loads in the background; the current ambience first fades out
    /// over <paramref name="fFadeTime"/> (or cross-fades with the new one), then the new one fades in. Asking for the
    /// current ambience again changes nothing; <see cref="eAmbient.NOT_SET"/> silences it at once.
    /// </summary>
    public virtual void ChangeAmbient(eAmbient newAmbient, float fFadeTime = 0f, eAmbientTransitionType transitionType = eAmbientTransitionType.FADE_IN_OUT)
    {
        if (newAmbient == eAmbient.NOT_SET)
        {
            m_nActiveAmbient = 0;
            m_CurrentAmbient = null;
            StartAmbientFadeOut(fFadeTime, 0f);
            return;
        }
        if (m_CurrentAmbient is not null && m_CurrentAmbient.ambient == newAmbient) return;
        if (!m_AmbientClipInfo.TryGetValue(newAmbient, out var info))
        {
            Log.Warning("[cAudioManager] ChangeAmbient: no ambience " + newAmbient + " in the ambience list.");
            return;
        }
        if (m_CurrentAmbient is not null)
        {
            if (transitionType == eAmbientTransitionType.CROSS_FADE) m_AmbientSwitchState = eAmbientSwitchState.CROSS_FADE;
            else StartAmbientFadeOut(fFadeTime, m_CurrentAmbient.volume);
        }
        else
        {
            m_AmbientSwitchState = eAmbientSwitchState.RELOAD;
        }
        m_AmbientRequest = AudioClips.LoadAsync(info.filePath);
        m_CurrentAmbient = info;
    }

    /// <summary>Fades the ambience out over <paramref name="fFadeOutTime"/> and releases it.</summary>
    public void StopAmbient(float fFadeOutTime = 0f)
    {
        m_CurrentAmbient = null;
        var source = ActiveAmbient.clip is not null ? ActiveAmbient : OtherAmbient;
        StartAmbientFadeOut(fFadeOutTime, source.volume);
    }

    private void StartAmbientFadeOut(float fadeTime, float startVolume)
    {
        m_AmbientSwitchState = eAmbientSwitchState.FADE_OUT;
        m_fAmbientFadeTimer = 0f;
        m_fCurrentAmbientFadeTime = fadeTime;
        m_fAmbientStartVolume = startVolume;
    }

    /// <summary>Stops a source (when sounds are on), unloads its clip from memory and clears it.</summary>
    private void Release(AudioSource source)
    {
        if (m_bSoundEnabled) source.Stop();
        source.clip?.UnloadAudioData();
        source.clip = null;
    }

    private void UpdateAmbient(float dt)
    {
        if (m_AmbientSwitchState == eAmbientSwitchState.DONE || m_bSoundsPaused) return;
        m_fAmbientFadeTimer = m_fCurrentAmbientFadeTime > 0f ? MathF.Min(1f, m_fAmbientFadeTimer + dt / m_fCurrentAmbientFadeTime) : 1f;
        var active = ActiveAmbient;
        switch (m_AmbientSwitchState)
        {
            case eAmbientSwitchState.FADE_OUT:
                var fading = active.clip is not null ? active : OtherAmbient.clip is not null ? OtherAmbient : null;
                if (fading is null)
                {
                    m_AmbientSwitchState = m_CurrentAmbient is not null ? eAmbientSwitchState.RELOAD : eAmbientSwitchState.DONE;
                    break;
                }
                fading.volume = MathEx.Lerp(m_fAmbientStartVolume, 0f, m_fAmbientFadeTimer);
                if (m_fAmbientFadeTimer >= 1f) Release(fading);
                break;
            case eAmbientSwitchState.RELOAD:
                if (m_AmbientRequest is { isDone: false }) break;
                active.clip = m_AmbientRequest?.asset;
                active.volume = 0f;
                if (m_bSoundEnabled) active.Play();
                m_AmbientRequest = null;
                m_AmbientSwitchState = eAmbientSwitchState.FADE_IN;
                m_fAmbientFadeTimer = 0f;
                m_fAmbientStartVolume = 0f;
                m_fCurrentAmbientFadeTime = m_MusicFadeTime;
                break;
            case eAmbientSwitchState.FADE_IN:
                active.volume = MathEx.Lerp(m_fAmbientStartVolume, m_CurrentAmbient?.volume ?? 0f, m_fAmbientFadeTimer);
                if (m_fAmbientFadeTimer >= 1f) m_AmbientSwitchState = eAmbientSwitchState.DONE;
                break;
            case eAmbientSwitchState.CROSS_FADE:
                UpdateCrossFade(active, OtherAmbient, dt);
                break;
        }
    }

    /// <summary>
    /// The frame the new clip arrives it starts on the other source; every other frame the active source falls and the
    /// other rises by half a volume unit a second, and the other becomes active once it is up and the first is released.
    /// </summary>
    private void UpdateCrossFade(AudioSource active, AudioSource other, float dt)
    {
        if (m_AmbientRequest is { isDone: true } request)
        {
            other.clip = request.asset;
            other.volume = 0f;
            if (m_bSoundEnabled) other.Play();
            m_AmbientRequest = null;
            return;
        }
        float step = CrossFadeSpeed * dt, target = m_CurrentAmbient?.volume ?? 0f;
        active.volume = MathF.Max(0f, active.volume - step);
        if (active.volume <= 0f && active.clip is not null) Release(active);
        other.volume = MathF.Min(target, other.volume + step);
        if (other.volume < target || active.clip is not null) return;
        m_nActiveAmbient = 1 - m_nActiveAmbient;
        m_AmbientSwitchState = eAmbientSwitchState.DONE;
    }
}
