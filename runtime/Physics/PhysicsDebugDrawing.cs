using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Runtime.Physics;

/// <summary>What a debug line shows.</summary>
public enum PhysicsDebugLine
{
    /// <summary>An edge of a collider's outline.</summary>
    Collider = 0,

    /// <summary>An edge of a trigger's outline.</summary>
    Trigger = 1,

    /// <summary>A contact point's normal, 0.2 long, pointing from the first collider of the pair towards the second.</summary>
    Contact = 2,
}

/// <summary>Collider outlines and contact normals as lines, for a debug overlay.</summary>
internal static class PhysicsDebugDrawing
{
    public static void Draw(IReadOnlyList<Collider> colliders, ContactTracker contacts, Action<Vector3, Vector3, PhysicsDebugLine> line)
    {
        var drawer = new LineDrawer(line);
        foreach (var collider in colliders)
        {
            drawer.Kind = collider.IsTrigger ? PhysicsDebugLine.Trigger : PhysicsDebugLine.Collider;
            foreach (var shape in collider.Shapes)
                shape.DebugDraw(drawer);
        }
        contacts.DrawContacts(line);
    }

    private sealed class LineDrawer(Action<Vector3, Vector3, PhysicsDebugLine> line) : IDebugDrawer
    {
        public PhysicsDebugLine Kind;

        public void DrawSegment(in JVector pA, in JVector pB, uint color) => line(pA.V(), pB.V(), Kind);

        public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color)
        {
            line(pA.V(), pB.V(), Kind);
            line(pB.V(), pC.V(), Kind);
            line(pC.V(), pA.V(), Kind);
        }
    }
}
