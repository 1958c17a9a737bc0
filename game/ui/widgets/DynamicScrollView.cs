using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;

namespace UI.Widgets;

/// <summary>
/// The simple list of the scroll screens: one row per entry, made on demand and never destroyed (surplus rows are
/// switched off), laid out by the content's layout group; it scrolls a row onto a centre marker and tracks which
/// row lies under that marker.
/// </summary>
public class DynamicScrollView : Component
{
    private const float errorMargin = 0.005f;

    public ScrollRect? scrollRect;
    public RectTransform? scrollViewTransform;
    public RectTransform? scrollViewContent;
    public Transform? scrollCenter;
    public IScrollableElement? elementTemplate;
    public Vector2 outOfBorderCheckOffSet;
    public List<object?> entryDataList = new();
    public List<IScrollableElement> spawnedElements = new();

    private Tween? scrollTween;
    private Action<Vector2>? tracking;

    public event Action? OnRefresh;

    /// <summary>The row under the centre marker, kept up to date while the content moves (after <see cref="Initialize"/>).</summary>
    public int CurrentIndex { get; set; }

    public void Initialize()
    {
        if (tracking is not null || scrollRect is null)
            return;
        tracking = _ => TrackCentre();
        scrollRect.OnValueChanged.AddListener(tracking);
    }

    /// <summary>
    /// Shows a new list of entries. An empty sequence empties the view (every row off, <see cref="OnRefresh"/>
    /// raised), so a list can be cleared; null is ignored.
    /// </summary>
    public void SetValue(IEnumerable<object?>? list)
    {
        if (list is null)
            return;
        entryDataList = new List<object?>(list);
        RefreshElements();
    }

    public void RefreshElements()
    {
        for (var i = 0; i < entryDataList.Count; i++)
        {
            if (i >= spawnedElements.Count)
            {
                if (elementTemplate is null || scrollViewContent is null)
                    break;
                var copy = Engine.Instantiate(elementTemplate.GameObject, scrollViewContent, false);
                spawnedElements.Add(copy.GetComponent<IScrollableElement>()!);
            }
            var row = spawnedElements[i];
            row.GameObject.SetActive(true);
            row.DisplayValue(entryDataList[i]);
        }
        for (var i = entryDataList.Count; i < spawnedElements.Count; i++)
            spawnedElements[i].GameObject.SetActive(false);
        OnRefresh?.Invoke();
        if (scrollViewContent is not null)
            LayoutRebuilder.ForceRebuildLayoutImmediate(scrollViewContent);
    }

    public void RefreshElement(int index)
    {
        if (entryDataList.Count == 0 || index < 0 || index >= entryDataList.Count || index >= spawnedElements.Count)
            return;
        spawnedElements[index].DisplayValue(entryDataList[index]);
    }

    public IScrollableElement GetElement(int index) => spawnedElements[index];

    public void ScrollTo(int index, bool anim, float animTime)
    {
        if (spawnedElements.Count == 0)
            return;
        index = Math.Clamp(index, 0, spawnedElements.Count - 1);
        ScrollTo(spawnedElements[index].GameObject.RectTransform!, anim, animTime);
    }

    /// <summary>Puts the target's pivot on the centre marker, at once or with a tween.</summary>
    public void ScrollTo(RectTransform target, bool anim, float animTime)
    {
        if (scrollRect?.Content is not { } content || scrollCenter is null)
            return;
        Canvas.ForceUpdateCanvases();
        var view = scrollRect.Transform;
        var targetLocal = view.InverseTransformPoint(target.Position);
        var centreLocal = view.InverseTransformPoint(scrollCenter.Position);
        var position = content.AnchoredPosition;
        if (scrollRect.Horizontal)
            position.X -= targetLocal.X - centreLocal.X;
        if (scrollRect.Vertical)
            position.Y -= targetLocal.Y - centreLocal.Y;
        if (scrollTween is { IsActive: true })
            scrollTween.Kill();
        scrollTween = null;
        if (anim)
        {
            scrollTween = content.TweenAnchoredPosition(position, animTime);
        }
        else
        {
            content.AnchoredPosition = position;
            scrollRect.Velocity = Vector2.Zero;
        }
    }

    public bool IsElementOutOfScrollBorder(IScrollableElement element) =>
        IsElementOutOfScrollBorder(element, outOfBorderCheckOffSet.X, outOfBorderCheckOffSet.Y);

    public bool IsElementOutOfScrollBorder(IScrollableElement element, float outOfBorderTopOffset, float outOfBorderBottomOffset)
    {
        if (scrollViewTransform is null || element.GameObject.RectTransform is not { } rect)
            return false;
        var s = scrollViewTransform.LossyScale.Y;
        var half = s * scrollViewTransform.Rect.Height / 2f;
        var e = s * rect.Rect.Height / 2f;
        var c = scrollViewTransform.Position.Y;
        var y = rect.Position.Y;
        return y - e > c + half + outOfBorderTopOffset || y + e < c - half + outOfBorderBottomOffset;
    }

    private void TrackCentre()
    {
        if (scrollRect is null)
            return;
        // A scroll tween or a jump writes the content's anchored position; bring world positions up to it first.
        Engine.UI.SyncTransforms(scrollRect.ViewRect);
        var normalized = scrollRect.VerticalNormalizedPosition;
        if (normalized >= 1f - errorMargin)
        {
            CurrentIndex = 0;
            return;
        }
        if (normalized <= errorMargin)
        {
            // The last row itself: the count would point one past it.
            CurrentIndex = Math.Max(0, ActiveRowCount() - 1);
            return;
        }
        var centre = scrollCenter?.Position.Y ?? 0f;
        for (var i = 0; i < spawnedElements.Count; i++)
        {
            var row = spawnedElements[i];
            if (row.TopMargin is { } top && row.BottomMargin is { } bottom && top.Position.Y > centre && bottom.Position.Y < centre)
            {
                CurrentIndex = i;
                return;
            }
        }
        CurrentIndex = 0;
    }

    private int ActiveRowCount() => Math.Min(entryDataList.Count, spawnedElements.Count);

    protected override void OnDestroy()
    {
        if (tracking is not null)
            scrollRect?.OnValueChanged.RemoveListener(tracking);
        tracking = null;
        if (scrollTween is { IsActive: true })
            scrollTween.Kill();
    }
}
