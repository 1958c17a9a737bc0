using Runtime.Physics;
using Runtime.Scenes;
using Runtime.Tweening;

namespace Game.Match;

/// <summary>
/// Slows the game for a moment when the local player's ball enters it (optionally only above a speed), by a
/// seeded chance; a one-time trigger switches itself off at its first entry, whatever the draw.
/// </summary>
public class SlowMotionTrigger : Component, ITriggerEnterHandler
{
    public float slowTimeScale = 0.18f;
    public float duration = 0.21f;
    public bool oneTimeSlowMotion;
    public bool speedGreaterThanCondition;
    public float speedConditionValue;

    /// <summary>Chance, 0 to 1, that an entry slows the game.</summary>
    public float probability = 1f;

    public bool playAudio = true;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != BallHold.PlayerTag)
            return;
        if (speedGreaterThanCondition && (other.GameObject.GetComponent<GolfBallMoveController>() is not { } ball || ball.MovingSpeed < speedConditionValue))
            return;
        if (oneTimeSlowMotion)
            GameObject.SetActive(false);
        if (Engine.Random.Value > probability)
            return;
        if (playAudio)
            MatchPresentation.PlaySound("slowmotion");
        Project.ProjectEventBus.Instance?.Fire(new GameSlowMotionEvent { targetTimeScale = slowTimeScale, duration = duration, ease = Ease.InQuad });
    }
}
