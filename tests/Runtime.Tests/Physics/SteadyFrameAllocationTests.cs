using System.Numerics;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Tests.Physics;

/// <summary>
/// A frame in which nothing new happens makes no garbage, even with a ball rolling on a box (contact filters, the
/// look for stay listeners and the continuous sweep every step), frame waits pending and a gradient read each frame.
/// Counted in bytes on the main thread, not timed. (A stay listener gets a new collision record each step, by design.)
/// </summary>
[Collection("Engine")]
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_with_contacts_waits_and_a_gradient_allocates_nothing()
    {
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        // Rolling without friction, so it stays awake and in contact: 300 steps at 0.3 m/s stay on the box.
        var ball = scene.Ball(new Vector3(-1f, PhysicsScene.RestingHeight, 0), PhysicsScene.Material(0f));
        ball.SleepThreshold = 0f;
        var listener = ball.GameObject.AddComponent<ContactCounter>();
        var gradient = new Gradient(
            [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 1f)]);
        var never = false;
        _ = scene.Engine.Tasks.WaitUntil(() => never);
        _ = scene.Engine.Tasks.WaitUntil(() => never);
        var sum = 0f;
        void Frame()
        {
            scene.Engine.Frame(PhysicsScene.Step);
            sum += gradient.Evaluate(0.3f).A;
        }
        for (var i = 0; i < 200; i++)
        {
            ball.Velocity = new Vector3(0.3f, ball.Velocity.Y, 0f);
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ball.Velocity = new Vector3(0.3f, ball.Velocity.Y, 0f);
            Frame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(listener is { Entered: 1, Exited: 0 }, $"the ball did not stay in contact ({listener.Entered} enters, {listener.Exited} exits)");
        Assert.True(allocated == 0, $"100 steady frames allocated {allocated} bytes");
        Assert.True(sum > 0f);
    }

    private sealed class ContactCounter : Component, ICollisionEnterHandler, ICollisionExitHandler
    {
        public int Entered { get; private set; }

        public int Exited { get; private set; }

        public void OnCollisionEnter(Collision collision) => Entered++;

        public void OnCollisionExit(Collision collision) => Exited++;
    }
}
