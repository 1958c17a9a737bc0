namespace Tarvik.DIContainer;

/// <summary>Marks an instance field that the container fills by its declared type.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class DIInjectAttribute : Attribute;
