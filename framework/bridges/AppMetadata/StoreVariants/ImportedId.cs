namespace Veltrane.StoreVariants;

/// <summary>Marks a configuration field that the store-variant import fills with the variant's value of <see cref="fieldId"/>.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class ImportedId(string fieldId, StorePlatform storePlatform = StorePlatform.Any) : Attribute
{
    public const string Store = "store";
    public const string VariantName = "variant_name";
    public const string Platform = "variant_platform";

    public readonly string fieldId = fieldId;
    public readonly StorePlatform storePlatform = storePlatform;
}

/// <summary>Limits the imports of a node class to one platform.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ImportedIdPlatformConstraintAttribute(StorePlatform storePlatform) : Attribute
{
    public readonly StorePlatform storePlatform = storePlatform;
}
