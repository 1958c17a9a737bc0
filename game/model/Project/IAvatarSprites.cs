using Runtime.UI;

namespace Project.Services;

/// <summary>The players' avatar pictures by id, for screens below the one that owns them (the match's results).</summary>
public interface IAvatarSprites
{
    /// <summary>The picture of a decimal avatar id; null when the text is no number or no avatar has it.</summary>
    Sprite? GetAvatarSprite(string? avatarId);
}
