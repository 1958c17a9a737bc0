using System.Reflection;
using Veltrane.Utility;

namespace Veltrane.Initialization;

/// <summary>The initializer of a configurable service interface: the configuration names the implementation.</summary>
public class TypeConfigurableCoreServiceInitializer : CoreServiceInitializer<ICoreServiceBase>
{
    private readonly Type serviceIdentifyingType;
    private readonly PropertyTree? config;
    private Type? serviceType;

    public TypeConfigurableCoreServiceInitializer(Type serviceIdentifyingType, PropertyTree? config)
    {
        this.serviceIdentifyingType = serviceIdentifyingType ?? throw new ArgumentNullException(nameof(serviceIdentifyingType));
        this.config = config;
    }

    public override Type? ServiceType => serviceType;

    public override Type ServiceIdentifyingType => serviceIdentifyingType;

    public virtual Type TypeDefiningAttributeType => typeof(ServiceTypeKeyAttribute);

    public override void Initialize()
    {
        serviceType = ResolveServiceType();
        if (serviceType is not null)
            InitializeRequiredServicesTypesList();
    }

    /// <summary>The configured implementation ("servicesFacade/servicesConfig/&lt;key&gt;"), else the attribute's default; null when neither names a known type.</summary>
    public virtual Type? ResolveServiceType()
    {
        var attribute = serviceIdentifyingType.GetCustomAttribute<ServiceTypeKeyAttribute>(inherit: false);
        if (attribute is null)
        {
            Log.ErrorFormat("Cannot Initialize Service of type {0}. No 'ServiceTypeKeyAttribute' found on it.", serviceIdentifyingType.FullName);
            return null;
        }
        string? name = null;
        if (config is not null)
        {
            var value = config.GetProperty(ServicesFacadeConfigNode.ServicesConfigPath + PropertyTree.ConfigTreeSeparatorChar + attribute.TypeKey, null)?.Value;
            if (!string.IsNullOrEmpty(value))
                name = value;
        }
        if (name is null && !string.IsNullOrEmpty(attribute.DefaultType))
            name = attribute.DefaultType;
        if (name is null)
            return null;
        // A default naming a class outside the system is normal (adverts, store, plug-ins): no service, no error.
        if (ReflectionUtility.TryGetType(name, out var type, out _))
            return type;
        return ReflectionUtility.FormerTypeNamesMap.TryGetValue(name, out var current) && ReflectionUtility.TryGetType(current, out type, out _) ? type : null;
    }
}
