using System.Numerics;
using Runtime.Rendering;

namespace Runtime.UI.Elements;

/// <summary>One property's value, whatever its kind: a number, a length, a colour, an enumeration, a scale or a picture.</summary>
internal readonly record struct StyleValue(float A, float B = 0f, float C = 0f, float D = 0f, int N = 0, object? Ref = null)
{
    public static StyleValue Number(float value) => new(value);

    public static StyleValue Of(Length length) => new(length.value, N: (int)length.unit);

    public static StyleValue Of(Color color) => new(color.R, color.G, color.B, color.A);

    public static StyleValue Enum(int value) => new(0f, N: value);

    public static StyleValue Of(Vector2 scale) => new(scale.X, scale.Y);

    public static StyleValue Of(Background background) => new(0f, Ref: (object?)background.sprite ?? background.path);

    public Length Length => new(A, (LengthUnit)N);

    public Color Color => new(A, B, C, D);

    public Vector2 Vector => new(A, B);

    public Background Background => Ref is Sprite sprite ? new Background(sprite) : Ref is string path ? Background.FromPath(path) : default;
}

/// <summary>
/// A sparse set of property values (an inline style, a sheet rule, a type's defaults). Setting a property already
/// present overwrites it in place, so restyling every frame allocates nothing.
/// </summary>
internal sealed class StyleValues
{
    private (StyleProperty Id, StyleValue Value)[] entries = [];

    public int Count { get; private set; }

    public (StyleProperty Id, StyleValue Value) this[int index] => entries[index];

    public bool TryGet(StyleProperty id, out StyleValue value)
    {
        for (var i = 0; i < Count; i++)
            if (entries[i].Id == id)
            {
                value = entries[i].Value;
                return true;
            }
        value = default;
        return false;
    }

    /// <summary>Sets a value; true when it differs from what was there.</summary>
    public bool Set(StyleProperty id, StyleValue value)
    {
        for (var i = 0; i < Count; i++)
            if (entries[i].Id == id)
            {
                if (entries[i].Value == value)
                    return false;
                entries[i].Value = value;
                return true;
            }
        if (Count == entries.Length)
            Array.Resize(ref entries, Math.Max(4, entries.Length * 2));
        entries[Count++] = (id, value);
        return true;
    }

    /// <summary>Takes a value out; true when there was one.</summary>
    public bool Unset(StyleProperty id)
    {
        for (var i = 0; i < Count; i++)
            if (entries[i].Id == id)
            {
                entries[i] = entries[--Count];
                entries[Count] = default;
                return true;
            }
        return false;
    }

    /// <summary>Writes every value into <paramref name="slots"/>, over what earlier sources put there.</summary>
    public void ApplyTo(StyleValue?[] slots)
    {
        for (var i = 0; i < Count; i++)
            slots[(int)entries[i].Id] = entries[i].Value;
    }
}
