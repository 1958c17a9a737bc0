namespace Veltrane.Data.Configuration;

public static class DataConfigNodeExtensions
{
    /// <summary>
    /// Every configured container: the internal one first, then the listed ones, then the generated ones. Built from
    /// the node it is given each time, so a restarted framework sees the container lists of its new configuration.
    /// </summary>
    public static List<DataContainerConfiguration> GetAllDataContainers(this DataConfigNode? dataConfigNode)
    {
        var all = new List<DataContainerConfiguration>();
        if (dataConfigNode is null)
            return all;
        if (dataConfigNode.internalDataContainer is { } internalContainer)
            all.Add(internalContainer);
        all.AddRange((dataConfigNode.dataContainers ?? []).Where(c => c is not null));
        all.AddRange((dataConfigNode.generatedDataContainers ?? []).Where(c => c is not null));
        return all;
    }
}
