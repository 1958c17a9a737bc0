namespace Tarvik.DIContainer;

/// <summary>Shows a field read-only in inspector tooling.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyFieldAttribute : Attribute;
