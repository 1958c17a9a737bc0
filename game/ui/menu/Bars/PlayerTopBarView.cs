/*
 * Writes the player's name, trophies, avatar and premium look into the top bar's images and
 * labels. The setters are independent and can be called in any order; each skips a control that is
 * unset or no longer alive.
 */
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Sprites;
using Utils;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The top bar's player block: avatar in its frame, the name on its bar and the trophies.</summary>
public class PlayerTopBarView : Component
{
    public Image? playerAvatarImage;
    public Image? playerAvatarFrame;
    public Image? barImage;
    public LocalizedTextLabel? trophiesLabel;
    public Image? nameBg;
    public Label? nameLabel;

    public string TrophiesText => trophiesLabel?.TextComponent?.Text ?? "";

    public string NameText => nameLabel is { IsAlive: true } label ? label.Text : "";

    public void SetTrophiesLabel(int count)
    {
        // The trophy icon goes inline after the number; without a sprites provider the number
        // stands alone.
        if (trophiesLabel is { IsAlive: true } label)
            label.SetTextDirectly(NumbersUtility.GetFormattedNumber(count, false, false) + (SpritesProvider.Instance?.GetInlineIconString("Trophies") ?? ""));
    }

    public void UpdateUserName(string userName)
    {
        if (nameLabel is { IsAlive: true } label)
            label.Text = userName;
    }

    public void SetPlayerAvatarImage(Sprite? sprite)
    {
        // A null sprite leaves the avatar already shown in place.
        if (playerAvatarImage is { IsAlive: true } image && sprite is not null)
            image.Sprite = sprite;
    }

    public void SetPlayerAvatarFrame(bool isPremiumUser)
    {
        if (SpritesProvider.Instance is not { } provider)
            return;
        if (playerAvatarFrame is { IsAlive: true } frame)
        {
            // The frame sprite changes only when the provider has one, but the colour below is set
            // either way.
            if (provider.GetPremiumSprite(isPremiumUser ? "Avatar_Frame_Premium" : "Avatar_Frame_Nornal") is { } sprite)
                frame.Sprite = sprite;
            frame.Color = provider.GetPremiumColor(isPremiumUser ? "Avatar_Frame_Color_Premium" : "Avatar_Frame_Color_Normal");
        }
        // The name's background follows the same premium flag and keeps its sprite when none is
        // found.
        if (nameBg is { IsAlive: true } bar && provider.GetPremiumSprite(isPremiumUser ? "Nickname_Frame_Premium" : "Nickname_Frame_Normal") is { } nameSprite)
            bar.Sprite = nameSprite;
    }
}
