namespace Veltrane;

/// <summary>The field's value is kept in the owner's generic data (a side tree) rather than in the field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class GenericObjectAttribute : Attribute;
