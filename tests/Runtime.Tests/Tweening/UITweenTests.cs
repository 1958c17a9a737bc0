/*
 * Checks that tweens on UI components and a camera reach their expected values, and stop once the
 * object they belong to is destroyed.
 */
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;

namespace Runtime.Tests.Tweening;

[Collection("Engine")]
public sealed class UITweenTests : IDisposable
{
    private readonly Engine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Ui_values_tween_and_their_tweens_die_with_their_object()
    {
        // The group and the image share this object, so one Destroy must end both tweens; the
        // slider sits on another and must keep going.
        var go = GameObject.CreateUI("Panel");
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        var slider = GameObject.CreateUI("Slider").AddComponent<Slider>();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        image.TweenColor(new Color(0, 0, 1, 0.5f), 1f).SetEase(Ease.Linear);
        slider.TweenValue(1f, 1f).SetEase(Ease.Linear);
        camera.TweenFieldOfView(30f, 1f).SetEase(Ease.Linear);
        // Four frames of 0.125 s are half of each one-second linear tween, so every value should
        // stand midway: white towards (0, 0, 1, 0.5) gives (0.5, 0.5, 1, 0.75).
        engine.RunFrames(4, 0.125f);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.75f), image.Color);
        Assert.Equal(0.5f, slider.Value, 4);
        Assert.Equal(45f, camera.FieldOfView, 3);

        GameObject.Destroy(go);
        engine.RunFrames(4, 0.125f);
        Assert.False(Tweens.IsTweening(group));
        Assert.False(Tweens.IsTweening(image));
        Assert.Equal(1f, slider.Value, 4);
    }
}
