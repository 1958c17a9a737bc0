namespace Veltrane;

/// <summary>Marks a string field as the path of an asset (the editor's picker); nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public class AssetPathAttribute : Attribute;
