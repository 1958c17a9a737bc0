/*
 * Turns object plans into live objects in two passes that share a BuildContext and a list of
 * components still to fill. CreateTree recursively makes each object with its transform,
 * components and children, and registers their ids in the context. When all plans have their
 * trees, Fill sets the component fields, whose values are created from that context. If either
 * pass throws, Build destroys every object recorded so far and passes the exception on.
 */
using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// Builds objects from plans: the whole tree first (objects, transforms, components without callbacks), then
/// every field, so references can point anywhere in the tree; awake and enable are left to the caller.
/// </summary>
internal static class ObjectBuilder
{
    /// <summary>
    /// Returns the roots in the order of the plans. With a null scene they stay wherever the engine
    /// created them.
    /// </summary>
    public static List<GameObject> Build(Engine engine, IReadOnlyList<ObjectPlan> plans, Scene? scene)
    {
        var context = new BuildContext();
        var filling = new List<(Component Component, ComponentPlan Plan)>();
        var roots = new List<GameObject>(plans.Count);
        // Holds children as well as roots: a child is attached only when its own subtree is
        // finished, so after a failure it may not yet be reachable from a root.
        var created = new List<GameObject>();
        try
        {
            foreach (var plan in plans)
            {
                var root = CreateTree(engine, plan, context, filling, created);
                if (scene is not null && root.RootScene != scene)
                {
                    engine.Scenes.RemoveRoot(root);
                    engine.Scenes.AddRoot(root, scene);
                }
                roots.Add(root);
            }
            // This waits for all plans, so a field under the first root can refer to an object
            // under the last.
            foreach (var (component, plan) in filling)
                Fill(component, plan, context);
        }
        catch
        {
            // A component whose constructor throws must not leave half a tree behind in the scene; none of
            // these objects has woken, so destroying them runs no callbacks.
            foreach (var go in created)
                GameObject.Destroy(go);
            throw;
        }
        return roots;
    }

    private static GameObject CreateTree(Engine engine, ObjectPlan plan, BuildContext context, List<(Component, ComponentPlan)> filling, List<GameObject> created)
    {
        var go = engine.CreateUnbuilt(plan.Name, plan.Rect);
        // Recorded at once, before any later step can throw, so that the cleanup in Build finds
        // it.
        created.Add(go);
        go.Tag = plan.Tag;
        go.Layer = plan.Layer;
        if (!plan.Active)
            go.SetActive(false);
        ApplyTransform(go.Transform, plan.Transform);
        // An object may have several ids, all leading to it. If an id occurs twice, the later
        // object replaces the earlier one in the context.
        foreach (var id in plan.Ids)
            context.Objects[id] = go;
        foreach (var componentPlan in plan.Components)
        {
            var component = engine.AddUnbuiltComponent(go, componentPlan.Type);
            if (!componentPlan.Enabled)
                component.Enabled = false;
            if (componentPlan.Id is { } id)
                context.Components[id] = component;
            // Only noted here, because the fields may refer to objects that do not exist yet.
            filling.Add((component, componentPlan));
        }
        foreach (var childPlan in plan.Children)
        {
            var child = CreateTree(engine, childPlan, context, filling, created);
            child.Transform.SetParent(go.Transform, false);
        }
        return go;
    }

    private static void ApplyTransform(Transform transform, TransformPlan plan)
    {
        // Parts absent from the plan keep the value the transform was created with.
        if (plan.Position is { } position)
            transform.LocalPosition = position;
        // Euler angles win when the plan has both forms of rotation.
        if (plan.Euler is { } euler)
            transform.LocalEulerAngles = euler;
        else if (plan.Rotation is { } rotation)
            transform.LocalRotation = rotation;
        if (plan.Scale is { } scale)
            transform.LocalScale = scale;
        // Anchors, pivot and size exist only on a RectTransform. For a plain transform these parts
        // of the plan are ignored.
        if (transform is not RectTransform rect)
            return;
        if (plan.AnchorMin is { } anchorMin)
            rect.AnchorMin = anchorMin;
        if (plan.AnchorMax is { } anchorMax)
            rect.AnchorMax = anchorMax;
        if (plan.Pivot is { } pivot)
            rect.Pivot = pivot;
        if (plan.AnchoredPosition is { } anchored)
            rect.AnchoredPosition = anchored;
        if (plan.SizeDelta is { } size)
            rect.SizeDelta = size;
    }

    private static void Fill(Component component, ComponentPlan plan, BuildContext context)
    {
        // A placeholder receives only the record of what was missing. The return skips the plan's
        // field list.
        if (plan.Missing is { } missing && component is MissingComponent placeholder)
        {
            placeholder.TypeName = missing.TypeName;
            placeholder.File = missing.File;
            placeholder.JsonPath = missing.JsonPath;
            placeholder.FieldsJson = missing.FieldsJson;
            return;
        }
        foreach (var field in plan.Fields)
        {
            // One context serves all fields, so the scope must be set before each Create call, or
            // the value would be made under the previous field's scope.
            context.Scope = field.Scope;
            field.Field.SetValue(component, field.Value.Create(context));
        }
    }
}
