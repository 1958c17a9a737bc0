namespace Veltrane;

/// <summary>
/// Marks a configurable service interface: <see cref="TypeKey"/> is the configuration leaf (under
/// "servicesFacade/servicesConfig") naming the implementation, <see cref="DefaultType"/> the name used when it is empty.
/// </summary>
[AttributeUsage(AttributeTargets.Interface | AttributeTargets.Class, Inherited = false)]
public sealed class ServiceTypeKeyAttribute(string typeKey, string defaultType) : Attribute
{
    public ServiceTypeKeyAttribute(string typeKey) : this(typeKey, "")
    {
    }

    public string TypeKey { get; } = typeKey;

    public string DefaultType { get; } = defaultType;
}

/// <summary>Marks the interface under which a non-configurable service is identified, bound and matched as a dependency.</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ServiceIdentifyingTypeAttribute : Attribute
{
}

/// <summary>How a failed start of this service affects the whole start-up.</summary>
[AttributeUsage(AttributeTargets.Interface | AttributeTargets.Class, Inherited = false)]
public sealed class ServiceInitializationConfigurationAttribute : Attribute
{
    /// <summary>A failed start of this service stops the start-up (unless the configuration lists it as ignorable).</summary>
    public bool FailCoreInitializationOnServiceInitializationFail { get; set; }
}
