using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Alpha, interactability and raycast blocking for an element and everything below it; nested groups
/// multiply, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    [SerializeField] private bool interactable = true;

    /// <summary>Switching it re-tints the widgets below at once, so none shows a stale disabled or enabled look.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            RefreshSelectables();
        }
    }

    /// <summary>With false, pointer rays pass through this group's elements to what lies below.</summary>
    [SerializeField] private bool blocksRaycasts = true;

    public bool BlocksRaycasts { get => blocksRaycasts; set => UISystem.SetTouch(this, ref blocksRaycasts, value); }

    [SerializeField] private bool ignoreParentGroups;

    public bool IgnoreParentGroups { get => ignoreParentGroups; set => UISystem.SetTouch(this, ref ignoreParentGroups, value); }

    protected internal override void OnEnable() => RefreshSelectables();

    protected internal override void OnDisable() => RefreshSelectables();

    private void RefreshSelectables()
    {
        if (!IsAlive)
            return;
        foreach (var selectable in GameObject.GetComponentsInChildren<Selectable>(includeInactive: false))
            selectable.RefreshState();
    }

    /// <summary>The alpha, interactability and blocking that apply to an object from the groups above it.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(GameObject go)
    {
        var a = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { Destroyed: false, IsActiveAndEnabled: true } group)
                    continue;
                a *= group.alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
                stop |= group.IgnoreParentGroups;
            }
            if (stop)
                break;
        }
        return (a, interactable, blocks);
    }
}
