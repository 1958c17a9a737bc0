namespace UI.Widgets;

/// <summary>
/// Hides the rows of a scroll list that are off screen: after the frame's scroll views have moved their content, a
/// row is shown while its bottom marker is below the screen's top (plus <see cref="bottomMargin"/>) and its top
/// marker above <see cref="topMargin"/>. Positions are a screen-space canvas's, pixels from the screen's bottom.
/// </summary>
public class ScrollContentVisibilityController : Runtime.Scenes.Component
{
    public List<IScrollableElement> scrollContents = new();
    public float topMargin = -0.1f;
    public float bottomMargin = 1.1f;

    // After the scroll views' own late step, which moves the content.
    public override int UpdateOrder => 1_000;

    public void AddContent(IScrollableElement scrollContent) => scrollContents.Add(scrollContent);

    public void Clear() => scrollContents.Clear();

    protected override void LateUpdate()
    {
        var height = Engine.Screen.Height;
        for (var i = 0; i < scrollContents.Count; i++)
        {
            var element = scrollContents[i];
            if (element is not { IsAlive: true })
                continue;
            var visible = element.BottomMargin is { } bottom && element.TopMargin is { } top
                && bottom.Position.Y < height + bottomMargin && top.Position.Y > topMargin;
            element.SetVisibility(visible);
        }
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < scrollContents.Count; i++)
            if (scrollContents[i] is { IsAlive: true } element)
                element.SetVisibility(false);
    }
}
