namespace Lightmapper;

/// <summary>A bake that cannot finish: the message names the level and the object, and nothing was written.</summary>
public sealed class BakeException(string message) : Exception(message);
