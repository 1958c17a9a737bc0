using Runtime.Rendering;
using Runtime.UI;
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>An effector that changes a visual: the object's canvas group, else its UI graphic, else its mesh renderer.</summary>
public abstract class RendererEffector : Effector
{
    private RenderInfo? renderer;
    private bool resolved;

    /// <summary>Resolved on first use; null (logged once) when the object has no visual.</summary>
    public RenderInfo? Renderer
    {
        get
        {
            if (resolved)
                return renderer;
            resolved = true;
            if (GetComponent<CanvasGroup>() is { } group)
                renderer = new CanvasGroupRenderInfo(group);
            else if (GetComponent<Graphic>() is { } graphic)
                renderer = new GraphicRenderInfo(graphic);
            else if (GetComponent<MeshRenderer>() is not null)
                renderer = new RendererRenderInfo(GameObject);
            else
                Log.Error("Can't find matching renderer in this effect's object!");
            return renderer;
        }
    }
}
