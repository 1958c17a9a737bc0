/*
 * Builds pooled game objects by cloning one template, with BaseObjectPool deciding when to create,
 * reuse or destroy. The path constructors resolve the template first and then chain to the
 * constructor that takes an object, which stores the settings. Get on an empty pool clones the
 * template and runs the created callback, then the taken callback; a reused copy gets the taken
 * callback alone. Release runs the returned callback, followed by the destroy callback if the copy
 * is not kept.
 */
using System.Numerics;
using Runtime.Scenes;

namespace Veltrane;

/// <summary>
/// A pool of copies of a template object. The pool never activates or deactivates its objects: the callbacks do
/// that. A template given by path is loaded once from the engine's resources (or through a given loader).
/// </summary>
public class TemplateObjectPool : BaseObjectPool<GameObject>
{
    private readonly GameObject template = null!;
    private readonly Transform? parent;
    private readonly bool applyScale;
    private readonly Action<GameObject>? objectCreated;
    private readonly Action<GameObject>? willDestroyObject;
    private readonly Action<GameObject>? objectTaken;
    private readonly Action<GameObject>? objectReturned;

    /// <summary>A pool of copies of the template at <paramref name="templatePath"/> in the engine's resources.</summary>
    public TemplateObjectPool(string templatePath, GameObject? parent = null, bool applyTemplateScale = false,
        Action<GameObject>? objectCreated = null, Action<GameObject>? willDestroyObject = null,
        Action<GameObject>? objectTaken = null, Action<GameObject>? objectReturned = null)
        : this(templatePath, EngineResources, parent, applyTemplateScale, objectCreated, willDestroyObject, objectTaken, objectReturned)
    {
    }

    public TemplateObjectPool(string templatePath, Func<string, GameObject?> loadTemplate, GameObject? parent = null, bool applyTemplateScale = false,
        Action<GameObject>? objectCreated = null, Action<GameObject>? willDestroyObject = null,
        Action<GameObject>? objectTaken = null, Action<GameObject>? objectReturned = null)
        : this(LoadTemplate(templatePath, loadTemplate), parent, applyTemplateScale, objectCreated, willDestroyObject, objectTaken, objectReturned)
    {
    }

    /// <summary>
    /// Refuses a null template through Exceptions.Throw, which may return when exceptions are
    /// switched off. The other fields then keep their defaults, and Template must be checked before
    /// use because CreateElement dereferences it.
    /// </summary>
    public TemplateObjectPool(GameObject? template, GameObject? parent = null, bool applyTemplateScale = false,
        Action<GameObject>? objectCreated = null, Action<GameObject>? willDestroyObject = null,
        Action<GameObject>? objectTaken = null, Action<GameObject>? objectReturned = null)
    {
        if (template is null)
        {
            Exceptions.Throw(new ArgumentException("The template object pool requires a template that is not null.", nameof(template)));
            return;
        }
        this.template = template;
        this.parent = parent?.Transform;
        applyScale = applyTemplateScale;
        this.objectCreated = objectCreated;
        this.willDestroyObject = willDestroyObject;
        this.objectTaken = objectTaken;
        this.objectReturned = objectReturned;
    }

    /// <summary>The template every object is copied from (null when construction was refused with the exception switch off).</summary>
    public GameObject Template => template;

    /// <summary>
    /// Runs for Get on an empty stack and for Populate, so the created callback does not imply that
    /// the copy is in use.
    /// </summary>
    protected override GameObject CreateElement()
    {
        var clone = template.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (parent is not null)
            clone.Transform.SetParent(parent, true);
        // Local scale is relative to the parent, so it is set after parenting; done earlier,
        // SetParent could alter it.
        if (applyScale)
            clone.Transform.LocalScale = template.Transform.LocalScale;
        // Comes last so the callback sees the copy already parented and scaled.
        objectCreated?.Invoke(clone);
        return clone;
    }

    protected override void DestroyElement(GameObject element)
    {
        // Must precede Destroy so the callback can still work with the object. A copy destroyed
        // elsewhere while in use also arrives here on release, so the callback cannot assume a
        // live object.
        willDestroyObject?.Invoke(element);
        GameObject.Destroy(element);
    }

    protected override void OnObjectTaken(GameObject element) => objectTaken?.Invoke(element);

    /// <summary>
    /// For a copy that is kept, this runs after it is back on the stack.
    /// </summary>
    protected override void OnObjectReturned(GameObject element) => objectReturned?.Invoke(element);

    internal static GameObject? EngineResources(string path) => Runtime.Engine.Current.Resources.Load<GameObject>(path);

    /// <summary>
    /// A null loader throws regardless of the exception switch, whereas a missing resource goes
    /// through Exceptions.Throw. If that returns, null travels on to the main constructor, which
    /// reports it again.
    /// </summary>
    private static GameObject? LoadTemplate(string path, Func<string, GameObject?> loadTemplate)
    {
        ArgumentNullException.ThrowIfNull(loadTemplate);
        var loaded = loadTemplate(path);
        if (loaded is null)
            Exceptions.Throw(new ArgumentException($"Resource Load Exception. The resource under {path} can't be found!", nameof(path)));
        return loaded;
    }
}
