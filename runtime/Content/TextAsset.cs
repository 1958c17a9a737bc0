namespace Runtime.Content;

/// <summary>A text or binary file loaded from content (configuration, localization tables, data).</summary>
public sealed class TextAsset(string name, string path, byte[] bytes)
{
    private string? text;

    public string Name { get; } = name;

    /// <summary>The content path it was loaded from.</summary>
    public string Path { get; } = path;

    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes as UTF-8 text; a byte-order mark is skipped.</summary>
    public string Text => text ??= Storage.FileStorage.DecodeText(Bytes);

    public override string ToString() => Name;
}

/// <summary>A font file (TrueType or OpenType) loaded from content, for the text reader to parse.</summary>
public sealed class FontFile(string name, string path, byte[] bytes)
{
    public string Name { get; } = name;

    public string Path { get; } = path;

    public byte[] Bytes { get; } = bytes;

    public override string ToString() => Name;
}
