namespace Veltrane.Store;

/// <summary>The store service of the facade (<c>Core.Store</c>); unbound unless the configuration names an implementation.</summary>
[ServiceTypeKey("storeServiceType", "Veltrane.Store.UnityIAP.UnityIAPStoreService")]
public interface IStoreService : ICoreServiceBase
{
}

[Obsolete("Use IStoreService.")]
public interface IStoreModule : IStoreService
{
}
