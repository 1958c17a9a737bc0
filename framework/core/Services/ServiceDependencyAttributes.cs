/*
 * Attributes that record on a service which others must, or should, start before it. Dependencies
 * given as strings or as types end up in the same form, a list of type names, with
 * ServiceTypeNames converting the types. The lists are not inherited, so a derived service has to
 * declare its own.
 */
namespace Veltrane;

/// <summary>The services this service needs; the facade starts them first and fails the start-up when one is missing or implemented twice.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public class RequiredServicesAttribute : Attribute
{
    /// <summary>
    /// Without this constructor, a use with no arguments would be ambiguous between the two params
    /// overloads.
    /// </summary>
    public RequiredServicesAttribute() => RequiredServicesTypeNames = [];

    /// <summary>
    /// Names are copied into a new list exactly as given; nothing here checks that such a type
    /// exists.
    /// </summary>
    public RequiredServicesAttribute(params string[] typeNames) => RequiredServicesTypeNames = [.. typeNames];

    public RequiredServicesAttribute(params Type[] types) => RequiredServicesTypeNames = ServiceTypeNames.Of(types);

    public List<string> RequiredServicesTypeNames { get; }
}

/// <summary>Services to start before this one when they exist, without requiring them.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public class InitializeAfterServicesAttribute : Attribute
{
    public InitializeAfterServicesAttribute() => ServicesTypeNames = [];

    public InitializeAfterServicesAttribute(params string[] typeNames) => ServicesTypeNames = [.. typeNames];

    public InitializeAfterServicesAttribute(params Type[] types) => ServicesTypeNames = ServiceTypeNames.Of(types);

    public List<string> ServicesTypeNames { get; }
}

/// <summary>
/// Derives directly from Attribute, so a lookup for RequiredServicesAttribute does not find it; its
/// list also has its own property name.
/// </summary>
[Obsolete("Use RequiredServicesAttribute.")]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public class RequiredModulesAttribute : Attribute
{
    public RequiredModulesAttribute() => RequiredModulesTypeNames = [];

    public RequiredModulesAttribute(params string[] typeNames) => RequiredModulesTypeNames = [.. typeNames];

    public RequiredModulesAttribute(params Type[] types) => RequiredModulesTypeNames = ServiceTypeNames.Of(types);

    public List<string> RequiredModulesTypeNames { get; }
}

/// <summary>
/// Likewise unrelated by inheritance to InitializeAfterServicesAttribute, so code that honours both
/// has to look up both.
/// </summary>
[Obsolete("Use InitializeAfterServicesAttribute.")]
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface, Inherited = false)]
public class InitializeAfterModulesAttribute : Attribute
{
    public InitializeAfterModulesAttribute() => ModulesTypeNames = [];

    public InitializeAfterModulesAttribute(params string[] typeNames) => ModulesTypeNames = [.. typeNames];

    public InitializeAfterModulesAttribute(params Type[] types) => ModulesTypeNames = ServiceTypeNames.Of(types);

    public List<string> ModulesTypeNames { get; }
}

internal static class ServiceTypeNames
{
    /// <summary>
    /// FullName includes the namespace and joins nested types with '+', as in "Space.Outer+Inner",
    /// but is null for some generic types, where the short name is used.
    /// </summary>
    public static List<string> Of(Type[] types) => types.Select(t => t.FullName ?? t.Name).ToList();
}
