using Project.Services;
using Tarvik.Systems;
using Veltrane;

namespace Project.Systems;

/// <summary>Serves a save that the batching interval refused, on the first frame the interval has passed.</summary>
public sealed class SaveDataRetrySystem : IExecuteSystem
{
    public void Execute() => Core.GetService<SaveDataService>()?.TrySaveDataIfAnyWaiting();
}
