using System.Reflection;

namespace Veltrane.Initialization;

/// <summary>The initializer of a concrete service class that implements no configurable interface.</summary>
public class TypeCoreServiceInitializer : CoreServiceInitializer<ICoreServiceBase>
{
    private readonly Type serviceType;
    private readonly Type serviceIdentifyingType;

    public TypeCoreServiceInitializer(Type serviceType)
    {
        this.serviceType = serviceType ?? throw new ArgumentNullException(nameof(serviceType));
        serviceIdentifyingType = serviceType.GetInterfaces().FirstOrDefault(i => i.IsDefined(typeof(ServiceIdentifyingTypeAttribute), inherit: false))
            ?? serviceType;
        InitializeRequiredServicesTypesList();
    }

    public override Type? ServiceType => serviceType;

    public override Type ServiceIdentifyingType => serviceIdentifyingType;
}
