using Runtime.Scenes;

namespace Game.Match;

/// <summary>The cup's trigger: a ball entering it has scored.</summary>
public sealed class Hole : Component
{
    /// <summary>The effect object played when a ball drops in (the runtime has no particle system yet, so this is
    /// the effect's object).</summary>
    public GameObject? holeEffect;

    public bool scored;

    /// <summary>Plays the drop-in effect: its object is shown again from the start.</summary>
    public void PlayHoleEffect()
    {
        if (holeEffect is not { IsAlive: true } effect)
            return;
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
