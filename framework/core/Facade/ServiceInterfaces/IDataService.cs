namespace Veltrane.Data;

/// <summary>The data service of the facade (<c>Core.Data</c>).</summary>
[ServiceTypeKey("dataServiceType", "Veltrane.Data.DataService")]
public interface IDataService : ICoreServiceBase, IDataServiceOperations
{
}

[Obsolete("Use IDataService.")]
public interface IDataModule : IDataService
{
}
