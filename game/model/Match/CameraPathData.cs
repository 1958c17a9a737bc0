using System.Numerics;
using Runtime.Maths;
using Runtime.Tweening;

namespace Game.Match;

/// <summary>
/// One intro camera path over a level: waypoints in level coordinates, flown at <see cref="CameraSpeedPerDistance"/>
/// world units a second (each leg's duration is its length over the speed, times the leg's multiplier), after
/// <see cref="initialWait"/> seconds, ending with a leg to the ball camera's framing.
/// </summary>
[Serializable]
public class CameraPathData
{
    public string Name = "";
    public float CameraSpeedPerDistance = 10f;
    public float initialWait;
    public Ease finalEase = Ease.InOutSine;
    public float finalDurationMultiplier = 1f;
    public List<CameraPathWaypointData> CameraWaypoints = new();

    /// <summary>
    /// The waypoints moved into a level's placement: each position scaled component by component, turned by the
    /// rotation of <paramref name="rotationOffset"/> (Euler degrees) and moved by <paramref name="positionOffset"/>;
    /// rotations offset component by component; the rest copied. The path itself is not changed.
    /// </summary>
    public List<CameraPathWaypointData> GetTransformedCameraWaypoints(Vector3 positionOffset, Vector3 rotationOffset, Vector3 scale)
    {
        var turn = Rotations.Euler(rotationOffset);
        return (CameraWaypoints ?? []).Where(w => w is not null).Select(w => new CameraPathWaypointData
        {
            Position = positionOffset + turn.Rotate(w.Position * scale),
            Rotation = rotationOffset + w.Rotation,
            FieldOfView = w.FieldOfView,
            Ease = w.Ease,
            PauseAfterTween = w.PauseAfterTween,
            DurationMultiplier = w.DurationMultiplier,
        }).ToList();
    }
}

/// <summary>One waypoint of an intro camera path: the camera's pose and lens there, and how the leg to it runs.</summary>
[Serializable]
public class CameraPathWaypointData
{
    public Vector3 Position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation;

    public float FieldOfView = 60f;

    /// <summary>The ease of the leg that ends here.</summary>
    public Ease Ease = Ease.InOutSine;

    /// <summary>Seconds held here when above 0.</summary>
    public float PauseAfterTween;

    /// <summary>Multiplies the duration of the leg that ends here.</summary>
    public float DurationMultiplier = 1f;
}
