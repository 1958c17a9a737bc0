using System.Numerics;
using Runtime.Rendering.Rig;
using Runtime.Tweening;

namespace Game.Match;

/// <summary>
/// The intro fly-through as one tween sequence on the intro camera: after the path's initial wait, a leg to each
/// waypoint (its length over the path's speed, times the leg's multiplier; the first leg is 0 long), a pause where a
/// waypoint asks for one, then a final leg to the ball camera's pose and lens as they are when the flight is built,
/// the callback, and the intro camera off so the rig gives the view back. Every field-of-view tween starts from the
/// field of view the intro camera had when the flight was built.
/// </summary>
public static class CameraPathFlight
{
    /// <summary>Puts the intro camera on the first waypoint with the view (priority 100, enabled).</summary>
    public static void Prepare(VirtualCamera introCamera, IReadOnlyList<CameraPathWaypointData> waypoints)
    {
        introCamera.Priority = 100;
        introCamera.Enabled = true;
        if (waypoints.Count == 0)
            return;
        var first = waypoints[0];
        introCamera.FieldOfView = first.FieldOfView;
        introCamera.Transform.LocalPosition = first.Position;
        introCamera.Transform.LocalEulerAngles = first.Rotation;
    }

    public static Sequence Build(VirtualCamera introCamera, CameraPathData path, IReadOnlyList<CameraPathWaypointData> waypoints,
        CameraState ballCamera, Action? callback)
    {
        var transform = introCamera.Transform;
        var speed = path.CameraSpeedPerDistance > 0f ? path.CameraSpeedPerDistance : 10f;
        var startFieldOfView = introCamera.FieldOfView;
        var sequence = Tweens.Sequence().SetEase(Ease.Linear);
        sequence.AppendInterval(MathF.Max(0f, path.initialWait));
        var prev = waypoints.Count > 0 ? waypoints[0].Position : transform.Position;
        foreach (var w in waypoints)
        {
            var duration = Vector3.Distance(prev, w.Position) / speed * w.DurationMultiplier;
            Leg(sequence, introCamera, startFieldOfView, w.Position, Runtime.Maths.Rotations.Euler(w.Rotation), w.FieldOfView, duration, w.Ease);
            if (w.PauseAfterTween > 0f)
                sequence.AppendInterval(w.PauseAfterTween);
            prev = w.Position;
        }
        var finalDuration = Vector3.Distance(prev, ballCamera.Position) / speed * path.finalDurationMultiplier;
        Leg(sequence, introCamera, startFieldOfView, ballCamera.Position, ballCamera.Rotation, ballCamera.FieldOfView, finalDuration, path.finalEase);
        if (callback is not null)
            sequence.AppendCallback(callback);
        sequence.OnComplete(() =>
        {
            if (introCamera.IsAlive)
                introCamera.Enabled = false;
        });
        return sequence;
    }

    private static void Leg(Sequence sequence, VirtualCamera camera, float startFieldOfView, Vector3 position, Quaternion rotation, float fieldOfView,
        float duration, Ease ease)
    {
        var transform = camera.Transform;
        sequence.Append(transform.TweenPosition(position, duration).SetEase(ease));
        sequence.Join(transform.TweenRotation(rotation, duration).SetEase(ease));
        sequence.Join(Tweens.Float(startFieldOfView, fieldOfView, duration, v => camera.FieldOfView = v).SetEase(ease));
    }
}
