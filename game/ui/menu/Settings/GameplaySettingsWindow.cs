/*
 * Lets the player change sound and music from a modal window, with the audio service as the one
 * holder of mutes and volumes. On showing, the window copies the service's state into the switches
 * and sliders. After that, slider events and the Switch methods write changes back at once, so
 * there is no confirm step. The slider listeners are attached in Initialize and removed in
 * Deinitialize, and hiding the window fires a save request.
 */
using Veltrane.Audio;
using Project;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>The match settings' view: sound, music and vibration switches, the two volume sliders, the exit button.</summary>
[Serializable]
public class GameplaySettingsWindowView : BaseWindowView
{
    public CustomToggle? sfxToggle;
    public CustomToggle? musicToggle;
    public CustomToggle? vibrationsToggle;
    public Slider? musicSlider;
    public Slider? soundSlider;
    public GameObject? exitButton;

    /// <summary>
    /// Setting the value raises no change event, so filling the slider does not loop back into
    /// SetVolume. A missing slider reads as 0.
    /// </summary>
    public float MusicSliderValue
    {
        get => musicSlider?.Value ?? 0f;
        set => musicSlider?.SetValueWithoutNotify(value);
    }

    public float SoundSliderValue
    {
        get => soundSlider?.Value ?? 0f;
        set => soundSlider?.SetValueWithoutNotify(value);
    }

    public void SetSfxActive(bool active) => sfxToggle?.SetState(active);

    public void SetMusicActive(bool active) => musicToggle?.SetState(active);

    public void SetVibrations(bool vibrations) => vibrationsToggle?.SetState(vibrations);

    public void SetExitButtonActive(bool active)
    {
        if (exitButton is { IsAlive: true })
            exitButton.SetActive(active);
    }
}

/// <summary>
/// Sound and music in a match: the switches set the audio service's mutes, which outlast the match, and the
/// sliders its volumes. Asks for a save when it hides, so a change survives the game being killed.
/// </summary>
public class GameplaySettingsWindow : BaseModalWindow<GameplaySettingsWindowView>
{
    /// <summary>
    /// Goes through the same setters as a press, so each mute is written back with the value just
    /// read, and the switch is updated. Without an audio service both switches show as on.
    /// </summary>
    public void RefreshAudioInfo()
    {
        var audio = Core.Audio;
        SetSfxMuted(audio?.IsMuted(SoundType.Sfx) ?? false);
        SetMusicMuted(audio?.IsMuted(SoundType.Music) ?? false);
    }

    /// <summary>
    /// The switch shows the opposite of the mute: muted true sets it to off.
    /// </summary>
    public void SetSfxMuted(bool muted)
    {
        Core.Audio?.SetMute(muted, SoundType.Sfx);
        view?.SetSfxActive(!muted);
    }

    public void SetMusicMuted(bool muted)
    {
        Core.Audio?.SetMute(muted, SoundType.Music);
        view?.SetMusicActive(!muted);
    }

    /// <summary>
    /// Reads the mute from the service rather than from the switch, so the service decides what the
    /// next state is. Unmuted reads false, is negated to true, and the sound is muted with the
    /// switch off.
    /// </summary>
    public void SwitchSfx() => SetSfxMuted(!(Core.Audio?.IsMuted(SoundType.Sfx) ?? false));

    public void SwitchMusic() => SetMusicMuted(!(Core.Audio?.IsMuted(SoundType.Music) ?? false));

    /// <summary>
    /// Takes the value from the view's slider, so it also works when called without the event's
    /// argument.
    /// </summary>
    public void OnMusicSliderValueChanged()
    {
        if (view is not null)
            Core.Audio?.SetVolume(view.MusicSliderValue, SoundType.Music);
    }

    public void OnSoundSliderValueChanged()
    {
        if (view is not null)
            Core.Audio?.SetVolume(view.SoundSliderValue, SoundType.Sfx);
    }

    public void SetAudioSlidersValues()
    {
        if (view is null)
            return;
        // Full volume is shown when there is no audio service to ask.
        view.MusicSliderValue = Core.Audio?.GetVolume(SoundType.Music) ?? 1f;
        view.SoundSliderValue = Core.Audio?.GetVolume(SoundType.Sfx) ?? 1f;
    }

    /// <summary>Sets the vibration switch only: the desktop has no vibration.</summary>
    public void SetVibrations(bool vibs) => view?.SetVibrations(vibs);

    /// <summary>The exit button only outside a match.</summary>
    public void SetExitButtonActive() =>
        view?.SetExitButtonActive(ProjectDIContainer.Instance?.GetReference<Game.Match.GameplayContextsHolder>() is null);

    public void SwitchVibrations()
    {
    }

    public void RefreshHapticInfo()
    {
    }

    public void ExitMatch()
    {
    }

    public void OnCloseButton() => Hide();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        // Named methods are used instead of lambdas so that Deinitialize can pass equal delegates
        // to RemoveListener.
        view?.musicSlider?.OnValueChanged.AddListener(OnMusic);
        view?.soundSlider?.OnValueChanged.AddListener(OnSound);
    }

    protected override void Deinitialize()
    {
        // The listeners come off while the view is still set up, before it and the base are torn
        // down.
        view?.musicSlider?.OnValueChanged.RemoveListener(OnMusic);
        view?.soundSlider?.OnValueChanged.RemoveListener(OnSound);
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        // Read afresh on each showing, since the mutes and volumes belong to the service and the
        // settings tab can change the volumes in between.
        RefreshAudioInfo();
        SetExitButtonActive();
        SetAudioSlidersValues();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent { Force = true });
    }

    private void OnMusic(float _) => OnMusicSliderValueChanged();

    private void OnSound(float _) => OnSoundSliderValueChanged();
}
