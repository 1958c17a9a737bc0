/*
 * Puts one chest's data on the victory chest window's controls and runs the chest's particles.
 * VictoryChestWindow calls Show with the chest it looked up before it opens itself, then plays and
 * stops the particles as it is enabled and disabled. The controls are checked before use, so a
 * template may leave them out, and the two texts stay readable from the properties even then.
 */
using System.Globalization;
using Game.Match;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Chests;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>The victory chest's picture, arena line, name, contents panel and particles.</summary>
[Serializable]
public class VictoryChestWindowView : BaseWindowView
{
    public Image? chestImage;
    public Label? arenaNumberLabel;
    public Label? chestNameLabel;

    /// <summary>The contents panel (the chest screens' <see cref="UI.Chests.IChestInfoPanel"/>).</summary>
    public Component? chestInfo;
    public ParticleSystem? chestParticles;
    public Button? openButton;
    public Button? closeButton;

    public string ArenaText { get; private set; } = "";

    public string ChestNameText { get; private set; } = "";

    /// <summary>Fills the view for the chest; nothing for an unknown one.</summary>
    public void Show(ChestData? chest)
    {
        // On null the previous chest's texts and picture stay as they were.
        if (chest is null)
            return;
        ArenaText = MatchPresentation.Format("arenaFormat", chest.level.ToString(CultureInfo.InvariantCulture));
        if (arenaNumberLabel is { IsAlive: true } arena)
            arena.Text = ArenaText;
        // An empty icon name, or one without a sprite, keeps the picture already there.
        if (chestImage is { IsAlive: true } image && chest.icon.Length > 0)
            image.Sprite = UI.Sprites.SpritesProvider.Shared.GetChestIconSprite(chest.icon) ?? image.Sprite;
        ChestNameText = MatchPresentation.Format(chest.nameLocaleKey);
        if (chestNameLabel is { IsAlive: true } name)
            name.Text = ChestNameText;
        if (chestInfo is UI.Chests.IChestInfoPanel { } info && chestInfo.IsAlive)
            info.Show(chest, "");
    }

    public void PlayParticles()
    {
        // A burst that is already running is left alone, not restarted.
        if (chestParticles is { IsAlive: true, IsPlaying: false } particles)
            particles.Play();
    }

    public void StopParticles()
    {
        if (chestParticles is { IsAlive: true } particles)
            particles.Stop(withChildren: true, clear: true);
    }
}
