using System.Buffers;
using Runtime.Scenes;

namespace Runtime.Physics;

internal enum PhysicsEventKind
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}

/// <summary>
/// One callback owed to one side of a pair, gathered after the step and delivered once the physics state is
/// settled, so handlers may move, hide or destroy objects freely.
/// </summary>
internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider Receiver, Collider Other, Collision? Collision)
{
    /// <summary>Whether the collider's object or its body's object has a component that takes this kind of callback.</summary>
    public static bool Wanted(PhysicsEventKind kind, Collider collider)
    {
        if (Listens(kind, collider.GameObject))
            return true;
        var bodyObject = collider.AttachedRigidbody?.GameObject;
        return bodyObject is not null && bodyObject != collider.GameObject && Listens(kind, bodyObject);
    }

    private static bool Listens(PhysicsEventKind kind, GameObject target)
    {
        // By index: a foreach over the read-only list would box its enumerator for every contact of every step.
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var listens = kind switch
            {
                PhysicsEventKind.CollisionEnter => component is ICollisionEnterHandler,
                PhysicsEventKind.CollisionStay => component is ICollisionStayHandler,
                PhysicsEventKind.CollisionExit => component is ICollisionExitHandler,
                PhysicsEventKind.TriggerEnter => component is ITriggerEnterHandler,
                PhysicsEventKind.TriggerStay => component is ITriggerStayHandler,
                _ => component is ITriggerExitHandler,
            };
            if (listens)
                return true;
        }
        return false;
    }

    public void Deliver(Engine engine)
    {
        if (!Receiver.IsAlive || !Other.IsAlive)
            return;
        DeliverTo(engine, Receiver.GameObject);
        var bodyObject = Receiver.AttachedRigidbody?.GameObject;
        if (bodyObject is not null && bodyObject != Receiver.GameObject)
            DeliverTo(engine, bodyObject);
    }

    private void DeliverTo(Engine engine, GameObject target)
    {
        if (!target.IsAlive)
            return;
        // Handlers may add or remove components; walk a copy (a pooled one: events come every step).
        var list = target.ComponentList;
        var count = list.Count;
        if (count == 0)
            return;
        var copy = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
                copy[i] = list[i];
            for (var i = 0; i < count; i++)
            {
                var component = copy[i];
                if (!component.IsAlive)
                    continue;
                try
                {
                    Invoke(component);
                }
                catch (Exception ex)
                {
                    engine.Log.Exception(ex, component);
                }
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Component>.Shared.Return(copy);
        }
    }

    private void Invoke(Component component)
    {
        switch (Kind)
        {
            case PhysicsEventKind.CollisionEnter when component is ICollisionEnterHandler h:
                h.OnCollisionEnter(Collision!);
                break;
            case PhysicsEventKind.CollisionStay when component is ICollisionStayHandler h:
                h.OnCollisionStay(Collision!);
                break;
            case PhysicsEventKind.CollisionExit when component is ICollisionExitHandler h:
                h.OnCollisionExit(Collision!);
                break;
            case PhysicsEventKind.TriggerEnter when component is ITriggerEnterHandler h:
                h.OnTriggerEnter(Other);
                break;
            case PhysicsEventKind.TriggerStay when component is ITriggerStayHandler h:
                h.OnTriggerStay(Other);
                break;
            case PhysicsEventKind.TriggerExit when component is ITriggerExitHandler h:
                h.OnTriggerExit(Other);
                break;
        }
    }
}
