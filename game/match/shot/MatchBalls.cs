/*
 * Builds a ball in two stages. Create returns a controller at once, taken from the stored template
 * or assembled by BuildPlain, and AttachModel then starts an asynchronous load whose callback puts
 * the player's model on that ball later. A caller can therefore hold a ball that has no model yet.
 * No ball is remembered here, so calling Create twice for one player makes two balls.
 */
using Project;
using Runtime.Content;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// The balls of a match: one per player from the stored ball template, its model attached by the player's
/// <c>ballPrefabId</c> once loaded. While a build has no ball template, a plain white ball is built in code with
/// the course kit's size, logged once.
/// </summary>
public static class MatchBalls
{
    public const string BallTemplate = "Balls/GolfBall";
    public const string ModelsFolder = "Balls/Models/";
    public const float FallbackRadius = 0.15f;

    public static GolfBallController Create(GameplayPlayerData player)
    {
        var engine = Runtime.Engine.Current;
        // One chain covers each way the template can fail: a missing resource, a null load or
        // instance, or an instance without a GolfBallController all end in BuildPlain.
        var ball = engine.Resources.Exists(BallTemplate, typeof(Template)) && engine.Resources.Load<Template>(BallTemplate)?.Instantiate()?.GetComponent<GolfBallController>() is { } fromTemplate
            ? fromTemplate
            : BuildPlain(player);
        ball.GameObject.Name = "Ball " + player.playerID;
        AttachModel(ball, player.ballPrefabId);
        return ball;
    }

    private static void AttachModel(GolfBallController ball, string ballPrefabId)
    {
        if (string.IsNullOrEmpty(ballPrefabId))
            return;
        var path = ModelsFolder + ballPrefabId;
        var engine = Runtime.Engine.Current;
        // An id with no matching template leaves the ball as it was built, without a log entry.
        if (!engine.Resources.Exists(path, typeof(Template)))
            return;
        var request = engine.Resources.LoadAsync<Template>(path);
        request.Completed += _ =>
        {
            // The ball can be destroyed while the model loads, so it is checked first and no model
            // is instantiated for a dead ball.
            if (ball.IsAlive && request.Asset is Template model && model.Instantiate() is { } instance)
                ball.SetBallModel(instance);
        };
    }

    private static GolfBallController BuildPlain(GameplayPlayerData player)
    {
        var engine = Runtime.Engine.Current;
        engine.Log.Warning($"[MatchBalls] There is no ball template '{BallTemplate}': player {player.playerID} gets a plain ball built in code.");
        // The mesh and the collider below share one radius, so the visible ball touches the ground
        // where the physics does.
        var go = PrimitiveObjects.Create(Primitives.Sphere(FallbackRadius), "Ball", new Material("Standard") { Color = Color.White });
        go.Layer = LevelValidator.BallColliderLayer;
        var collider = go.AddComponent<SphereCollider>();
        collider.Radius = FallbackRadius;
        collider.Material = new PhysicsMaterial("Ball") { dynamicFriction = 0.05f, staticFriction = 0.05f, bounciness = 0.5f };
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        body.Drag = 0.3f;
        body.FreezeRotation = true;
        // Continuous detection keeps a fast, small ball from passing through thin walls between
        // physics steps.
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var mover = go.AddComponent<GolfBallMoveController>();
        mover.rb = body;
        mover.ballCollider = collider;
        var controller = go.AddComponent<GolfBallController>();
        controller.ballMoveController = mover;
        return controller;
    }
}
