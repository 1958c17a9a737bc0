using Runtime.Scenes;

namespace Game.Match;

/// <summary>One painted ring round a skillshot target: a flat disc whose radius is where its points end.</summary>
public sealed class SkillshotRing : Component
{
    /// <summary>The points a ball resting inside this ring (and outside the next smaller one) scores.</summary>
    public int points;
}
