using System.Numerics;
using Game.Match.AI;
using Veltrane;

namespace Game.Match;

/// <summary>
/// An obstacle that slides along waypoints (in its parent's space) on the frame's scaled time, so slow motion slows
/// it. The path is a table of phases, one per waypoint: a waypoint with a pause rests there, any other moves on to
/// the next one. It tells the AI how long until it stands at a waypoint that leaves the way clear.
/// </summary>
public class MovingObject : AiDynamicObstacle
{
    public enum PhaseType
    {
        Pause = 0,
        Moving = 1,
    }

    public enum Ease
    {
        Linear = 0,
        InOutSine = 1,
        InOutQuad = 2,
        InOutCubic = 3,
    }

    [Serializable]
    public class Waypoint
    {
        public Vector3 position;
        public float pauseDuration;

        /// <summary>The time to move into this waypoint.</summary>
        public float moveDuration;

        /// <summary>While the obstacle stands here, the way is clear.</summary>
        public bool moveAvailable;
    }

    [Serializable]
    public class PhaseData
    {
        public PhaseType type;
        public float duration;
        public int waypointIndexStart;
        public int waypointIndexEnd;
        public Vector3 startPos;
        public Vector3 endPos;
        public bool moveAvailable;
    }

    public List<Waypoint> waypoints = [];

    /// <summary>Authored value; the moves take their durations from the waypoints.</summary>
    public float moveDuration = 1f;

    public Ease easeType = Ease.InOutSine;
    public bool looping = true;

    /// <summary>Seconds: a passable moment closer than this is not offered to the AI (looping paths only).</summary>
    public float safetyMargin;

    public bool debugMode;
    public float timeToPossibleMove;
    public bool ignoreCollision;
    public float timer;
    public float totalCycleDuration;
    public List<PhaseData> phases = [];

    public PhaseType CurrentPhaseType { get; private set; } = PhaseType.Pause;

    public int CurrentWaypointIndex { get; private set; }

    public float TimeUntilNextPhase { get; private set; }

    protected override void Start() => BuildPhases();

    /// <summary>One phase per waypoint: its pause when it has one, otherwise the move to the next waypoint (none from
    /// the last when the path does not loop).</summary>
    public void BuildPhases()
    {
        phases.Clear();
        totalCycleDuration = 0f;
        if (waypoints.Count < 2)
            return;
        for (var i = 0; i < waypoints.Count; i++)
        {
            var here = waypoints[i];
            if (here.pauseDuration > 0f)
            {
                phases.Add(new PhaseData
                {
                    type = PhaseType.Pause, duration = here.pauseDuration, waypointIndexStart = i, waypointIndexEnd = i,
                    startPos = here.position, endPos = here.position, moveAvailable = here.moveAvailable,
                });
                continue;
            }
            var j = (i + 1) % waypoints.Count;
            if (j == 0 && !looping)
                continue;
            phases.Add(new PhaseData
            {
                type = PhaseType.Moving, duration = waypoints[j].moveDuration, waypointIndexStart = i, waypointIndexEnd = j,
                startPos = here.position, endPos = waypoints[j].position, moveAvailable = here.moveAvailable,
            });
        }
        foreach (var phase in phases)
            totalCycleDuration += phase.duration;
    }

    protected override void Update()
    {
        if (phases.Count == 0)
            return;
        Advance(Engine.Time.DeltaTime);
        if (debugMode)
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Phase: {0} | Waypoint: {1} | Time until next: {2:F2}s | Time to nearest moveAvailable: {3:F2}s",
                CurrentPhaseType, CurrentWaypointIndex, TimeUntilNextPhase, GetTimeUntilPassable()));
    }

    /// <summary>Moves the timer on and places the obstacle for it.</summary>
    public void Advance(float delta)
    {
        if (phases.Count == 0)
            return;
        timer += delta;
        if (looping && timer >= totalCycleDuration)
            timer -= totalCycleDuration;
        var start = 0f;
        foreach (var phase in phases)
        {
            if (timer < start + phase.duration)
            {
                CurrentPhaseType = phase.type;
                CurrentWaypointIndex = phase.waypointIndexEnd;
                TimeUntilNextPhase = start + phase.duration - timer;
                if (phase.type == PhaseType.Pause)
                    Transform.LocalPosition = phase.startPos;
                else
                {
                    var u = phase.duration > 0f ? (timer - start) / phase.duration : 1f;
                    var e = Math.Clamp(Eased(easeType, u), 0f, 1f);
                    Transform.LocalPosition = phase.startPos + (phase.endPos - phase.startPos) * e;
                }
                return;
            }
            start += phase.duration;
        }
    }

    public static float Eased(Ease ease, float u) => ease switch
    {
        Ease.Linear => u,
        Ease.InOutSine => (1f - MathF.Cos(MathF.PI * u)) / 2f,
        Ease.InOutQuad => u < 0.5f ? 2f * u * u : 1f - (2f - 2f * u) * (2f - 2f * u) / 2f,
        Ease.InOutCubic => u < 0.5f ? 4f * u * u * u : 1f - (2f - 2f * u) * (2f - 2f * u) * (2f - 2f * u) / 2f,
        _ => u,
    };

    /// <summary>Seconds until the obstacle stands at a waypoint that clears the way; 0 while it rests at one, -1 when it never does.</summary>
    public override float GetTimeUntilPassable()
    {
        if (phases.Count == 0 || totalCycleDuration <= 0f)
            return -1f;
        var c = timer % totalCycleDuration;
        var start = 0f;
        foreach (var phase in phases)
        {
            if (c < start + phase.duration)
            {
                if (phase.type == PhaseType.Pause && phase.moveAvailable)
                    return 0f;
                break;
            }
            start += phase.duration;
        }
        var reached = new float?[waypoints.Count];
        start = 0f;
        foreach (var phase in phases)
        {
            if (phase.type == PhaseType.Pause)
                reached[phase.waypointIndexStart] = start;
            else if (reached[phase.waypointIndexEnd] is null)
                reached[phase.waypointIndexEnd] = start + phase.duration;
            start += phase.duration;
        }
        var best = -1f;
        for (var k = 0; k < waypoints.Count; k++)
        {
            if (!waypoints[k].moveAvailable || reached[k] is not { } r)
                continue;
            var d = r - c;
            if (d < 0f)
                d += totalCycleDuration;
            if (looping && d <= safetyMargin)
                d += totalCycleDuration;
            if (best < 0f || d < best)
                best = d;
        }
        timeToPossibleMove = best;
        return best;
    }

    public override bool IgnoreColision() => ignoreCollision;
}
