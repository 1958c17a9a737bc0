/*
 * Drives the match settings window with real clicks and checks the audio service behind it. A
 * registered contexts holder stands for a running match; unregistering it ends the match while the
 * audio service lives on. Showing the window again must rebuild its switches from that service, so
 * nothing may be remembered in the view alone.
 */
using Game.Match;
using Project;
using Tarvik.UI;
using UI.Windows;
using Veltrane;
using Veltrane.Audio;

namespace Game.Tests.Settings;

/// <summary>The match settings: the switches set the audio service's mutes, which outlast the match; the exit button only outside one.</summary>
[Collection("Engine")]
public sealed class GameplaySettingsWindowTests
{
    [Fact]
    public void Sound_switched_off_in_a_match_stays_muted_after_it_and_the_next_show_shows_it_off()
    {
        using var rig = new SettingsRig();
        var holder = new GameplayContextsHolder();
        // The holder has to be registered before the window is shown, because its presence is what
        // keeps the exit button hidden.
        ProjectDIContainer.Instance!.Register(holder);
        var window = Core.UI.GetOrLoadWindow<GameplaySettingsWindow>()!;
        window.Show();
        rig.Settle();
        var view = window.view!;
        Assert.True(view.sfxToggle!.IsOn);
        Assert.False(SettingsRig.Shown(view.exitButton), "no exit button during a match");

        rig.Click(view.sfxToggle);
        Assert.True(Core.Audio!.IsMuted(SoundType.Sfx));
        Assert.False(Core.Audio.IsMuted(SoundType.Music));
        rig.ClickAlong(view.soundSlider!, 0.8f);
        // The volume is kept apart from the mute: the slider sets 0.8 while the sound is off. Two
        // decimals are compared, as the value comes from a click position.
        Assert.Equal(0.8f, Core.Audio.GetVolume(SoundType.Sfx), 2);
        rig.Click(SettingsRig.Find(window.GameObject, "Close"));
        rig.Settle();

        // The match ends: its holder goes, the mute stays.
        ProjectDIContainer.Instance.Unregister(typeof(GameplayContextsHolder));
        Assert.True(Core.Audio.IsMuted(SoundType.Sfx));
        window.Show();
        rig.Settle();
        Assert.False(view.sfxToggle.IsOn);
        Assert.True(view.musicToggle!.IsOn);
        Assert.Equal(0.8f, view.SoundSliderValue, 2);

        rig.Click(view.sfxToggle);
        Assert.False(Core.Audio.IsMuted(SoundType.Sfx));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_hud_s_settings_button_opens_the_match_settings()
    {
        using var rig = new SettingsRig();
        var hud = Core.UI.GetOrLoadWindow<GameplayWindow>()!;
        hud.Show();
        rig.Settle();

        rig.Click(SettingsRig.Find(hud.GameObject, "SettingsButton"));
        rig.Settle();

        Assert.False(Core.UI!.GetWindow<GameplaySettingsWindow>()!.IsHidden);
    }
}
