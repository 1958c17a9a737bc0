namespace Halvessa;

/// <summary>A mode could not build what the run shows; the message says what to give instead, and the run ends with 1.</summary>
public sealed class SceneStartException(string message) : Exception(message);
