using System.Numerics;
using Project.Services;
using Runtime;
using Runtime.Content;
using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Tests.Match.Course;

/// <summary>An engine over the repository's content with helpers to lay kit ground, place balls made from the ball
/// template and step the physics.</summary>
public sealed class CourseRig : IDisposable
{
    public const float Step = 0.02f;

    public readonly Engine Engine;
    public readonly List<string> Errors;

    public CourseRig() => Engine = RepositoryContent.Engine(out Errors);

    public void Dispose() => Engine.Dispose();

    public GameObject Place(string template, Vector3 position, float yaw = 0f)
    {
        var go = Engine.Resources.Load<Template>(template)?.Instantiate() ?? throw new InvalidOperationException($"no template {template}");
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        return go;
    }

    /// <summary>A flat strip of kit ground tiles along +z from z = -2, <paramref name="tiles"/> of them.</summary>
    public void FlatGround(int tiles)
    {
        for (var i = 0; i < tiles; i++)
            Place("Course/Ground", new Vector3(0, 0, i * 4f));
    }

    public BallMovementData Movement => Engine.Resources.Load<BallsConfig>("Configs/BallsConfig")!.GetDefaultBallMovementData()!;

    /// <summary>A ball from the ball template, its move controller initialized with the default tuning record.</summary>
    public GameObject Ball(Vector3 position)
    {
        var ball = Place("Balls/GolfBall", position);
        ball.GetComponent<Game.Match.GolfBallMoveController>()!.Initialize(null, null, Movement);
        return ball;
    }

    public static Game.Match.GolfBallMoveController Mover(GameObject ball) => ball.GetComponent<Game.Match.GolfBallMoveController>()!;

    public static Rigidbody Body(GameObject ball) => ball.GetComponent<Rigidbody>()!;

    public void Shoot(GameObject ball, Vector3 direction, float power) => Mover(ball).HitBall(direction, power);

    public void Run(float seconds) => Engine.RunFrames((int)MathF.Round(seconds / Step), Step);

    /// <summary>Steps until the ball rests (or <paramref name="limit"/> seconds pass); the time it took.</summary>
    public float RunUntilRest(GameObject ball, float limit = 30f)
    {
        var body = Body(ball);
        var t = 0f;
        do
        {
            Engine.Frame(Step);
            t += Step;
        }
        while (ball.IsAlive && ball.ActiveInHierarchy && body.Velocity.LengthSquared() > 0.00001f && t < limit);
        return t;
    }
}
