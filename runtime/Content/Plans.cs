using System.Numerics;
using System.Reflection;

namespace Runtime.Content;

// The bound form of a template or scene: every type resolved, every value converted, every reference checked.
// Building objects from a plan cannot fail on content, so instances are cheap and identical. Plans are
// immutable once made; nesting a template copies its object plans with the instance's overrides applied.

/// <summary>One object to build: its properties, components and children.</summary>
internal sealed class ObjectPlan
{
    /// <summary>Ids of this object in the file scope of the plan (qualified: "wall1/post").</summary>
    public List<string> Ids { get; init; } = new();
    public required string Name { get; set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public bool Active { get; set; } = true;
    public bool Rect { get; set; }
    public TransformPlan Transform { get; set; } = new();
    public List<ComponentPlan> Components { get; init; } = new();
    public List<ObjectPlan> Children { get; init; } = new();
    public required string JsonPath { get; init; }

    public ObjectPlan Copy(string prefix) => new()
    {
        Ids = Ids.Select(id => prefix + id).ToList(),
        Name = Name,
        Layer = Layer,
        Tag = Tag,
        Active = Active,
        Rect = Rect,
        Transform = Transform,
        Components = Components.Select(c => c.Copy(prefix)).ToList(),
        Children = Children.Select(c => c.Copy(prefix)).ToList(),
        JsonPath = JsonPath,
    };

    public IEnumerable<ObjectPlan> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Children)
            foreach (var plan in child.SelfAndDescendants())
                yield return plan;
    }

    public int Count() => 1 + Children.Sum(c => c.Count());
}

/// <summary>Local pose and, for UI objects, the rect values; a null part keeps the default.</summary>
internal sealed record TransformPlan
{
    public Vector3? Position { get; init; }
    public Quaternion? Rotation { get; init; }
    public Vector3? Euler { get; init; }
    public Vector3? Scale { get; init; }
    public Vector2? AnchorMin { get; init; }
    public Vector2? AnchorMax { get; init; }
    public Vector2? Pivot { get; init; }
    public Vector2? AnchoredPosition { get; init; }
    public Vector2? SizeDelta { get; init; }

    /// <summary>This pose with the parts <paramref name="other"/> sets taken from it.</summary>
    public TransformPlan With(TransformPlan other) => new()
    {
        Position = other.Position ?? Position,
        Rotation = other.Rotation ?? (other.Euler is null ? Rotation : null),
        Euler = other.Euler ?? (other.Rotation is null ? Euler : null),
        Scale = other.Scale ?? Scale,
        AnchorMin = other.AnchorMin ?? AnchorMin,
        AnchorMax = other.AnchorMax ?? AnchorMax,
        Pivot = other.Pivot ?? Pivot,
        AnchoredPosition = other.AnchoredPosition ?? AnchoredPosition,
        SizeDelta = other.SizeDelta ?? SizeDelta,
    };
}

/// <summary>One component: a resolved type with its fields, or a placeholder for a type the registry does not know.</summary>
internal sealed class ComponentPlan
{
    public required Type Type { get; init; }
    public string? Id { get; init; }
    public bool Enabled { get; set; } = true;
    public List<FieldPlan> Fields { get; init; } = new();
    public MissingComponentInfo? Missing { get; init; }
    public required string JsonPath { get; init; }

    public ComponentPlan Copy(string prefix) => new()
    {
        Type = Type,
        Id = Id is null ? null : prefix + Id,
        Enabled = Enabled,
        Fields = Fields.Select(f => f with { Scope = prefix + f.Scope }).ToList(),
        Missing = Missing,
        JsonPath = JsonPath,
    };
}

internal sealed record MissingComponentInfo(string TypeName, string File, string JsonPath, string FieldsJson);

/// <summary>A field and its value; references in the value are looked up under <see cref="Scope"/> (the id prefix of the file the value was written in).</summary>
internal sealed record FieldPlan(FieldInfo Field, ValuePlan Value, string Scope);
