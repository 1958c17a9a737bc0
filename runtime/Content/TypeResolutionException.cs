namespace Runtime.Content;

/// <summary>A type name from data that the registry refused; the message says which part and why.</summary>
public sealed class TypeResolutionException(string message) : Exception(message);
