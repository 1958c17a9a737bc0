using Controllers;
using Runtime.Content;
using Tarvik.DIContainer;

namespace Project.Startup;

/// <summary>
/// The start-up step that makes the item preview renderer: the stored controller instanced once, initialized with the
/// container and registered in its global context. Ready at once; a run that already has one keeps it.
/// </summary>
public sealed class InitializeItemsRendererControllerLoaderCommand
{
    public bool IsReady { get; private set; }

    public ItemsRendererController? Controller { get; private set; }

    public void Execute(IDIContainer container)
    {
        IsReady = true;
        if (container.GetReference<ItemsRendererController>() is { IsAlive: true } existing)
        {
            Controller = existing;
            return;
        }
        var engine = Runtime.Engine.Current;
        // Content without the previews (a test's own folder) has no renderer to make.
        if (!engine.Resources.Exists(ItemsRendererController.TemplatePath, typeof(Template)))
            return;
        var template = engine.Resources.Load<Template>(ItemsRendererController.TemplatePath);
        var controller = template?.Instantiate().GetComponent<ItemsRendererController>();
        if (controller is null)
        {
            engine.Log.Error($"[InitializeItemsRendererControllerLoaderCommand] '{ItemsRendererController.TemplatePath}' has no {nameof(ItemsRendererController)}.");
            return;
        }
        controller.GameObject.Name = nameof(ItemsRendererController);
        controller.Initialize(container);
        container.Unregister(typeof(ItemsRendererController));
        container.Register(controller);
        Controller = controller;
    }
}
