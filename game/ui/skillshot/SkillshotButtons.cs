using Project.Services;
using UI.Sprites;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Skillshot;
using Utils;
using Veltrane;

namespace UI.Skillshot;

/// <summary>Puts the entry button table on the controls, and the cycle's time left.</summary>
public static class SkillshotButtons
{
    public static void Apply(SkillshotButtonStates states, Button? play, Button? iapPlay, Button? video, Button? buyOne, Button? buyPack)
    {
        Show(iapPlay, states.IapPlayShown);
        if (iapPlay is { IsAlive: true })
            iapPlay.Interactable = states.IapPlayInteractable;
        Show(buyOne, states.BuyShown);
        Show(buyPack, states.BuyShown);
        Show(play, states.PlayShown);
        if (play is { IsAlive: true })
            play.Interactable = states.PlayInteractable;
        Show(video, states.VideoShown);
        Grayscale(play);
        Grayscale(iapPlay);
    }

    /// <summary>Hides every play and buy control, as while the skillshot arena is not downloaded.</summary>
    public static void HideAll(Button? play, Button? iapPlay, Button? video, Button? buyOne, Button? buyPack)
    {
        Show(play, false);
        Show(video, false);
        Show(buyOne, false);
        Show(buyPack, false);
        if (iapPlay is { IsAlive: true })
            iapPlay.Interactable = false;
        Grayscale(iapPlay);
    }

    /// <summary>The time from now to the cycle's end, seconds shown; zero for an end that is past or missing.</summary>
    public static string TimeLeftText(SkillshotUserData data)
    {
        var now = Tarvik.Backend.LiveOpsDates.Now();
        var left = data.nextSkillshotTicks > 0 ? new DateTime(data.nextSkillshotTicks, DateTimeKind.Utc) - now : TimeSpan.Zero;
        return NumbersUtility.GetFormattedTimeLeft(left < TimeSpan.Zero ? TimeSpan.Zero : left, true);
    }

    private static void Show(Button? button, bool shown)
    {
        if (button is { IsAlive: true })
            button.GameObject.SetActive(shown);
    }

    /// <summary>A control that does not answer is drawn grey: every image under it takes the grayscale material.</summary>
    private static void Grayscale(Button? button)
    {
        if (button is not { IsAlive: true } || SpritesProvider.Instance is not { } sprites)
            return;
        var material = button.Interactable ? sprites.FastUiMaterial : sprites.GrayscaleMaterial;
        foreach (var graphic in button.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Material = material;
    }
}
