using Veltrane;

namespace Tarvik.Backend.Skillshot;

/// <summary>The skillshot mode's charges and cycle.</summary>
public interface ISkillshotService : ICoreService
{
    /// <summary>Stored: the player has seen the skillshot page unlocked; null until the data container is ready.</summary>
    SmartProperty<bool>? isSkillshotSeenUnlocked { get; }

    SkillshotConfig? SkillshotConfig { get; }

    /// <summary>The player's skillshot state; null before the first push.</summary>
    SkillshotUserData? SkillshotUserData { get; }
}
