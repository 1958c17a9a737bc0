namespace Tarvik.Backend;

/// <summary>Marks a field of a feature's configuration record that belongs to the client only (localization keys,
/// display order, asset paths), so the server's copy leaves it out.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class IgnoreInServerConfigAttribute : Attribute;
