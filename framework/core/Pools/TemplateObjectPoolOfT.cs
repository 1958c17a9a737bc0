/*
 * Adds a typed view over TemplateObjectPool: the pool still stores and counts GameObjects, and T
 * is looked up on the copy whenever it is needed. The constructors pass no callbacks to the base,
 * keep the typed ones here, and then check that the template carries a T. The overridden hooks
 * call the base step and run the typed callback with the component found.
 */
using Runtime.Scenes;

namespace Veltrane;

/// <summary>A template pool that hands out the T component of each copy.</summary>
public class TemplateObjectPool<T> : TemplateObjectPool where T : Component
{
    private readonly Action<T>? typedCreated;
    private readonly Action<T>? typedWillDestroy;
    private readonly Action<T>? typedTaken;
    private readonly Action<T>? typedReturned;

    public TemplateObjectPool(string templatePath, GameObject? parent = null, bool applyTemplateScale = false,
        Action<T>? objectCreated = null, Action<T>? willDestroyObject = null, Action<T>? objectTaken = null, Action<T>? objectReturned = null)
        : this(templatePath, EngineResources, parent, applyTemplateScale, objectCreated, willDestroyObject, objectTaken, objectReturned)
    {
    }

    public TemplateObjectPool(string templatePath, Func<string, GameObject?> loadTemplate, GameObject? parent = null, bool applyTemplateScale = false,
        Action<T>? objectCreated = null, Action<T>? willDestroyObject = null, Action<T>? objectTaken = null, Action<T>? objectReturned = null)
        : base(templatePath, loadTemplate, parent, applyTemplateScale)
    {
        (typedCreated, typedWillDestroy, typedTaken, typedReturned) = (objectCreated, willDestroyObject, objectTaken, objectReturned);
        // Needs the base constructor to have set Template. No copy exists yet at this point, so
        // storing the typed callbacks after the base call is early enough.
        ValidateTemplate();
    }

    public TemplateObjectPool(GameObject? template, GameObject? parent = null, bool applyTemplateScale = false,
        Action<T>? objectCreated = null, Action<T>? willDestroyObject = null, Action<T>? objectTaken = null, Action<T>? objectReturned = null)
        : base(template, parent, applyTemplateScale)
    {
        (typedCreated, typedWillDestroy, typedTaken, typedReturned) = (objectCreated, willDestroyObject, objectTaken, objectReturned);
        ValidateTemplate();
    }

    /// <summary>
    /// A null component becomes a null template, which the base constructor refuses.
    /// </summary>
    public TemplateObjectPool(T? template, GameObject? parent = null, bool applyTemplateScale = false,
        Action<T>? objectCreated = null, Action<T>? willDestroyObject = null, Action<T>? objectTaken = null, Action<T>? objectReturned = null)
        : this(template?.GameObject, parent, applyTemplateScale, objectCreated, willDestroyObject, objectTaken, objectReturned)
    {
    }

    /// <summary>
    /// Hides the base method rather than overriding it: through a TemplateObjectPool or
    /// IObjectPool&lt;GameObject&gt; reference, Get returns the GameObject from the same pool.
    /// </summary>
    public new T Get() => base.Get().GetComponent<T>()!;

    /// <summary>
    /// The base finds the copy by reference, so the component must still belong to the object that
    /// was handed out. A component of a foreign object is ignored.
    /// </summary>
    public void Release(T component) => base.Release(component.GameObject);

    /// <summary>
    /// The typed callback follows the base step, so parent and scale are already applied.
    /// </summary>
    protected override GameObject CreateElement()
    {
        var clone = base.CreateElement();
        typedCreated?.Invoke(clone.GetComponent<T>()!);
        return clone;
    }

    protected override void DestroyElement(GameObject element)
    {
        // The lookup comes before the base destroys the object. A copy that has lost its T skips
        // the callback but is still destroyed.
        if (element.GetComponent<T>() is { } component)
            typedWillDestroy?.Invoke(component);
        base.DestroyElement(element);
    }

    protected override void OnObjectTaken(GameObject element)
    {
        base.OnObjectTaken(element);
        typedTaken?.Invoke(element.GetComponent<T>()!);
    }

    protected override void OnObjectReturned(GameObject element)
    {
        base.OnObjectReturned(element);
        // The component may have been removed while the copy was in use; the release then
        // completes without the typed callback.
        if (element.GetComponent<T>() is { } component)
            typedReturned?.Invoke(component);
    }

    /// <summary>
    /// Skips a null template because the base constructor has already reported it. Checking here
    /// brings a missing component to light at construction instead of at the first Get.
    /// </summary>
    private void ValidateTemplate()
    {
        if (Template is not null && Template.GetComponent<T>() is null)
            Exceptions.Throw(new ArgumentException(
                $"The typed template pool needs a '{typeof(T).FullName}' component on its template '{Template.Name}'.", "template"));
    }
}
