/*
 * Fills and shows the settings tab, and sends slider movements straight to the audio service. Show
 * can run many times: it sets which buttons are visible, attaches the slider listeners once, then
 * loads the volumes and the player id. Hide only deactivates the object, so the listeners stay
 * until OnDestroy. The linked-account and ranking switches are not read here; callers push their
 * state in through the Update methods.
 */
using Veltrane.Audio;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The settings tab: the two volume sliders, the account, ranking and privacy switches, and the player id.</summary>
public class SettingsView : Component
{
    public Slider? musicSlider;
    public Slider? soundSlider;
    public RectTransform? discordButton;
    public CustomToggle? gameCenterButton;
    public CustomToggle? googleButton;
    public CustomToggle? rankingChangeButton;
    public GameObject? privacyButton;
    public GameObject? restoreButton;
    public GameObject? redeemCodeButton;
    public LocalizedTextLabel? playerIdLabel;

    /// <summary>
    /// True once the slider listeners are attached; it stops repeated Show calls from adding them
    /// again.
    /// </summary>
    private bool listening;

    public void Show()
    {
        GameObject.SetActive(true);
        Activate(googleButton?.GameObject, true);
        Activate(privacyButton, true);
        Activate(gameCenterButton?.GameObject, false);
        Activate(restoreButton, false);
        // ShouldShowRedeemCode returns false, so this button is hidden on each Show.
        Activate(redeemCodeButton, ShouldShowRedeemCode());
        Listen();
        var audio = Core.Audio;
        // Setting the sliders from the service must not write the same values back.
        musicSlider?.SetValueWithoutNotify(audio?.GetVolume(SoundType.Music) ?? 1f);
        soundSlider?.SetValueWithoutNotify(audio?.GetVolume(SoundType.Sfx) ?? 1f);
        if (playerIdLabel is { IsAlive: true } label)
        {
            // The key and its parameter are changed as one batch, so the label need not be rebuilt
            // between them with the new format and an old id.
            label.Text.BeginBatchEdit();
            label.Text.SetLocalizedStringKey("playerIdFormat");
            // Without a backend service or a player id, the format is filled with empty text.
            label.Text.SetRawStringParameter(0, Core.GetService<IBackendService>()?.PlayerId ?? "");
            label.Text.EndBatchEdit();
        }
    }

    public void Hide() => GameObject.SetActive(false);

    public bool ShouldShowRedeemCode() => false;

    public void OnMusicSliderValueChanged()
    {
        if (musicSlider is not null)
            Core.Audio?.SetVolume(musicSlider.Value, SoundType.Music);
    }

    public void OnSoundSliderValueChanged()
    {
        if (soundSlider is not null)
            Core.Audio?.SetVolume(soundSlider.Value, SoundType.Sfx);
    }

    /// <summary>
    /// Both account buttons take the same state, although Show leaves only the Google one visible.
    /// </summary>
    public void UpdateGameServicesButton(bool isLinked)
    {
        googleButton?.SetState(isLinked);
        gameCenterButton?.SetState(isLinked);
    }

    public void UpdateRankingChangeButton(bool isEnabled) => rankingChangeButton?.SetState(isEnabled);

    public RectTransform? GetDiscordButton() => discordButton;

    protected override void OnDestroy()
    {
        // A tab that was never shown has no listeners to remove.
        if (!listening)
            return;
        musicSlider?.OnValueChanged.RemoveListener(OnMusic);
        soundSlider?.OnValueChanged.RemoveListener(OnSound);
    }

    private void Listen()
    {
        if (listening)
            return;
        listening = true;
        musicSlider?.OnValueChanged.AddListener(OnMusic);
        soundSlider?.OnValueChanged.AddListener(OnSound);
    }

    private void OnMusic(float _) => OnMusicSliderValueChanged();

    private void OnSound(float _) => OnSoundSliderValueChanged();

    private static void Activate(GameObject? target, bool active)
    {
        // Skips objects that are unassigned or already destroyed, so Show works with a layout that
        // lacks some buttons.
        if (target is { IsAlive: true })
            target.SetActive(active);
    }
}
