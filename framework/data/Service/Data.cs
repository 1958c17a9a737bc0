namespace Veltrane.Data;

/// <summary>The data service with access to its containers' providers.</summary>
public interface Data : IDataService, IDataServiceOperations
{
    IDataProvider? GetDataProvider(string dataContainerKey);
}
