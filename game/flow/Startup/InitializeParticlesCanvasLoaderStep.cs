/*
 * Instantiates the canvas template and initializes its component in one synchronous PerformStep,
 * so the loader queue has nothing to wait for; a missing template or component is logged as an
 * error and the step still reports ready.
 */
using Runtime.Content;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using UI.Widgets;

namespace Project.Startup;

/// <summary>The start-up step that makes the live fly-in canvas from its resource; ready at once.</summary>
public sealed class InitializeParticlesCanvasLoaderStep(IEventBus eventBus) : LoaderStep(eventBus)
{
    public const string DescriptionKey = "loadingMap";

    public override bool IsReady() => true;

    public override float GetProgress() => 1f;

    public override string GetDescription() => DescriptionKey;

    public override void PerformStep()
    {
        var engine = Runtime.Engine.Current;
        // Exists is checked before Load, so an absent resource becomes null and, like a Load that
        // returns null, ends in the error below.
        var template = engine.Resources.Exists(ParticlesCanvas.ResourcePath, typeof(Template)) ? engine.Resources.Load<Template>(ParticlesCanvas.ResourcePath) : null;
        if (template is null)
        {
            engine.Log.Error($"[{nameof(InitializeParticlesCanvasLoaderStep)}] The resource \"{ParticlesCanvas.ResourcePath}\" is missing.");
            return;
        }
        var copy = template.Instantiate();
        if (copy.GetComponent<ParticlesCanvas>() is { } canvas)
            canvas.Initialize();
        else
        {
            engine.Log.Error($"[{nameof(InitializeParticlesCanvasLoaderStep)}] The resource \"{ParticlesCanvas.ResourcePath}\" has no {nameof(ParticlesCanvas)}.");
            // A copy without the component can't be initialized, so it is destroyed instead of
            // staying behind as a stray object.
            Runtime.Scenes.GameObject.Destroy(copy);
        }
    }
}
