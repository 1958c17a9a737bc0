using Runtime;
using Runtime.Content;

namespace Tarvik.Backend;

/// <summary>Admits the backend's services and records to an engine's type registry: the framework finds its services
/// there, and type names in replies ("core_InstanceType") resolve only to admitted types. Call once, before the
/// framework starts.</summary>
public static class BackendTypes
{
    public static int Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Register(engine.Types);
    }

    public static int Register(TypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(types);
        return types.Register(typeof(BackendTypes).Assembly.GetExportedTypes());
    }
}
