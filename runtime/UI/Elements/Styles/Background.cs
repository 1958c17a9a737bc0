namespace Runtime.UI.Elements;

/// <summary>A background picture: a sprite, or the resource path of one, loaded when the element is drawn.</summary>
public readonly record struct Background(Sprite? sprite, string? path = null)
{
    public static Background FromPath(string path) => new(null, path);

    public bool IsNone => sprite is null && string.IsNullOrEmpty(path);

    public static implicit operator Background(Sprite? sprite) => new(sprite);
}
