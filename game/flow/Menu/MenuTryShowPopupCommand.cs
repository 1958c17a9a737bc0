using Project.Services;
using Tarvik.EventBus;
using Tarvik.Systems.Commands;
using Veltrane;

namespace Project.Commands;

/// <summary>Runs the menu's popup queue; the queue goes on by itself once started.</summary>
public sealed class MenuTryShowPopupCommand(IEventBus eventBus, bool afterInitialLoading) : AbstractCommand(eventBus)
{
    private bool isReady;

    public bool AfterInitialLoading => afterInitialLoading;

    public override bool IsReady() => isReady;

    public override void PerformCommand()
    {
        Core.GetService<PopupQueueService>()?.StartPopupQueue(afterInitialLoading);
        isReady = true;
    }
}
