using Tarvik.EventBus;
using Tarvik.Systems;

namespace Project.Systems;

/// <summary>The application-wide systems, in order: the save-all requests, then the save retry.</summary>
public sealed class ProjectSystemsCascade : SystemsCascadeData
{
    public ProjectSystemsCascade(IEventBus eventBus)
    {
        Add(new SaveAllDataReactSystem(eventBus));
        Add(new SaveDataRetrySystem());
    }
}
