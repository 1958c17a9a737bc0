/*
 * Starts tweens that drive one property of a UI component or camera. Each method hands Tweens.To a
 * getter and a setter over the component, so a step goes through the public property and whatever
 * its setter does on a change.
 */
using Runtime.Rendering;
using Runtime.UI;

namespace Runtime.Tweening;

/// <summary>Tweens of UI and camera values; each has its component as target, so killing by it stops them.</summary>
public static class UITweens
{
    public static Tweener<float> TweenFade(this CanvasGroup group, float end, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);

    /// <summary>Fades the graphic's colour alpha (labels included).</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float end, float duration) =>
        Tweens.To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, end, duration).SetTarget(graphic);

    /// <summary>
    /// Writes alpha as well as the other channels, so it and a TweenFade running on the same
    /// graphic overwrite each other's alpha.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(() => graphic.Color, v => graphic.Color = v, end, duration).SetTarget(graphic);

    public static Tweener<float> TweenValue(this Slider slider, float end, float duration) =>
        Tweens.To(() => slider.Value, v => slider.Value = v, end, duration).SetTarget(slider);

    /// <summary>
    /// The end angle is in degrees; camera canvases follow it because their placement computes the
    /// view height from it.
    /// </summary>
    public static Tweener<float> TweenFieldOfView(this Camera camera, float end, float duration) =>
        Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, end, duration).SetTarget(camera);

    public static Tweener<System.Numerics.Vector2> TweenNormalizedPosition(this ScrollRect scroll, System.Numerics.Vector2 end, float duration) =>
        Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration).SetTarget(scroll);
}
