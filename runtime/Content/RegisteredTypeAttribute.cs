namespace Runtime.Content;

/// <summary>Marks a type that data may name: <see cref="TypeRegistry.RegisterMarked"/> admits every type carrying it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface,
    Inherited = false)]
public sealed class RegisteredTypeAttribute : Attribute
{
}
