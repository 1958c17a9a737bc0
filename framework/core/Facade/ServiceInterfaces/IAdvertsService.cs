namespace Veltrane.Advertisements;

/// <summary>The adverts service of the facade (<c>Core.Adverts</c>); the default names a class outside the system, so it stays unbound unless configured.</summary>
[ServiceTypeKey("advertsServiceType", "Veltrane.Advertisements.AdvertsService")]
public interface IAdvertsService : ICoreServiceBase
{
}

[Obsolete("Use IAdvertsService.")]
public interface IAdvertsModule : IAdvertsService
{
}
