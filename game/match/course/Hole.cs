using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>The cup's trigger: a ball entering it has scored, and the match hears of it by the ball's player.</summary>
public sealed class Hole : Component, ITriggerEnterHandler
{
    /// <summary>The effect played when a ball drops in.</summary>
    public ParticleSystem? holeEffect;

    public bool scored;

    /// <summary>Only a collider carrying a ball's controller scores; repeated entries are the hole reaction's to filter.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<GolfBallController>() is not { } ball)
            return;
        scored = true;
        Project.ProjectEventBus.Instance?.Fire(new GameHitHoleEvent { playerID = ball.PlayerID });
    }

    public void PlayHoleEffect()
    {
        if (holeEffect is { IsAlive: true } effect)
            effect.Play();
    }
}
