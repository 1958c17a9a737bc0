using System.Collections;
using System.Globalization;
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Veltrane;

namespace UI.Widgets;

/// <summary>
/// One fly-in effect of <see cref="ParticlesCanvas"/>: a pool of icons, filled 5 a frame ahead of use, and the
/// sequence of a burst — icons springing out of a source, scattering and flying to a target while a label with
/// the amount pops up over the source. It builds sequences for its callers; <see cref="Play(Vector3, int, float, Transform)"/> also plays one.
/// </summary>
public sealed class CurrencyAnimationController : Component
{
    /// <summary>How many icons the pool grows by each frame while it fills.</summary>
    public const int PopulateStep = 5;

    public Transform? particlesParent;
    public Label? amountTextMesh;
    public Graphic? amountFadeRenderer;
    public Transform? amountTransform;
    public CurrencyObject? iconTemplate;
    public int objectPoolSize;
    public float allSpreadTime;
    public float flightTime;
    public float spreadTime;
    public List<Vector2> amountRanges = [];
    public List<Vector2> particlestRanges = [];
    public List<float> spreadRanges = [];
    public string amountFormat = "+{0:N0}";
    public Color startFadeColor = new(0f, 0f, 0f, 0f);
    public Color endFadeColor = new(0f, 0f, 0f, 0.5f);
    public Color startTextColor = new(1f, 1f, 1f, 0f);
    public Color endTextColor = new(1f, 1f, 1f, 1f);
    public Vector3 startScale = Vector3.Zero;
    public Vector3 endScale = Vector3.One;

    [NonSerialized] private ObjectPool<CurrencyObject>? objectPool;
    [NonSerialized] private ParticlesCanvas? particlesCanvas;
    [NonSerialized] private Sequence? sequence;

    /// <summary>The icon pool, once initialized.</summary>
    public IObjectPool<CurrencyObject>? ObjectPool => objectPool;

    /// <summary>The sequence <see cref="Play(Vector3, int, float, Transform)"/> started last, or null.</summary>
    public Sequence? LastSequence => sequence;

    public void Initialize(ParticlesCanvas canvas)
    {
        particlesCanvas = canvas;
        objectPool = new ObjectPool<CurrencyObject>(CreateIcon, icon =>
        {
            if (icon.IsAlive)
                GameObject.Destroy(icon.GameObject);
        });
        StartRoutine(PopulatePool());
    }

    /// <summary>The number of icons and the scatter radius for an amount (an amount outside every range uses the first).</summary>
    public (int Count, float Radius) GetIconCount(int count)
    {
        var index = 0;
        for (var i = 0; i < amountRanges.Count; i++)
            if (amountRanges[i].X <= count && count < amountRanges[i].Y)
                index = i;
        if (amountRanges.Count == 0 || index >= particlestRanges.Count)
            return (0, index < spreadRanges.Count ? spreadRanges[index] : 0f);
        var range = amountRanges[index];
        var t = range.Y > range.X ? Math.Clamp((count - range.X) / (range.Y - range.X), 0f, 1f) : 0f;
        var icons = particlestRanges[index];
        return ((int)(icons.X + (icons.Y - icons.X) * t), index < spreadRanges.Count ? spreadRanges[index] : 0f);
    }

    /// <summary>The burst with the settings' times, the label and the scatter.</summary>
    public Sequence GetSequence(Vector3 startPosition, int count, float timeDelay, Transform target) =>
        GetSequence(startPosition, count, timeDelay, target, allSpreadTime, true, flightTime, spreadTime, true);

    /// <summary>Builds the burst's sequence for the caller to play or to place inside its own: from a point of the
    /// screen (<see cref="ParticlesCanvas.OnScreen"/> of the source) to where the target shows.</summary>
    public Sequence GetSequence(Vector3 startPosition, int count, float timeDelay, Transform target, float overrideAllSpreadTime,
        bool showLabel, float overrideFlightTime, float overrideSpreadTime, bool spreadEnabled)
    {
        ArgumentNullException.ThrowIfNull(target);
        var (icons, radius) = GetIconCount(count);
        var flight = overrideFlightTime;
        var spread = overrideSpreadTime;
        var wait = Math.Max(0f, overrideAllSpreadTime - spread);
        var targetPosition = ParticlesCanvas.OnScreen(target);
        particlesCanvas?.LayOut();
        var burst = Tweens.Sequence().SetTarget(this);
        burst.InsertCallback(0f, () =>
        {
            particlesCanvas?.OnParticlesTriggered();
            GameObject.SetActive(true);
        });
        if (icons > 0 && objectPool is { } pool)
        {
            for (var i = 0; i < icons; i++)
            {
                var icon = pool.Get();
                if (icon is null)
                    break;
                burst.Insert(0f, icon.Play(startPosition, targetPosition, i * (allSpreadTime / icons) + timeDelay, radius, wait, flight, spread, pool));
            }
        }
        if (showLabel)
            burst.Insert(0f, LabelSequence(startPosition, count, timeDelay, targetPosition, radius, flight, spread, spreadEnabled));
        burst.AppendCallback(() =>
        {
            particlesCanvas?.OnParticlesEnded();
            if (IsAlive)
                GameObject.SetActive(false);
        });
        return burst;
    }

    /// <summary>Plays the burst with the settings' values; returns its length in seconds.</summary>
    public float Play(Vector3 startPosition, int count, float timeDelay, Transform target) =>
        Play(startPosition, count, timeDelay, target, allSpreadTime, true, flightTime, spreadTime, true);

    /// <summary>Completes the burst started last, then builds and plays this one; returns its length in seconds.</summary>
    public float Play(Vector3 startPosition, int count, float timeDelay, Transform target, float overrideAllSpreadTime,
        bool showLabel, float overrideFlightTime, float overrideSpreadTime, bool spreadEnabled)
    {
        sequence?.Kill(complete: true);
        sequence = GetSequence(startPosition, count, timeDelay, target, overrideAllSpreadTime, showLabel, overrideFlightTime, overrideSpreadTime, spreadEnabled);
        sequence.Play();
        return sequence.FullDuration;
    }

    /// <summary>The label's text for an amount: the format for a gain (current culture), the plain number for a loss.</summary>
    public string AmountText(int count) =>
        count < 0 ? count.ToString(CultureInfo.CurrentCulture) : string.Format(CultureInfo.CurrentCulture, amountFormat, count);

    private Sequence LabelSequence(Vector3 startPosition, int count, float timeDelay, Vector3 targetPosition, float radius, float flight, float spread, bool spreadEnabled)
    {
        var label = Tweens.Sequence().SetTarget(this);
        label.AppendCallback(() =>
        {
            if (amountTransform is { IsAlive: true } group)
            {
                group.Position = startPosition;
                group.LocalScale = startScale;
            }
            if (amountTextMesh is { IsAlive: true } text)
            {
                text.Text = AmountText(count);
                text.Color = startTextColor;
            }
            if (amountFadeRenderer is { IsAlive: true } background)
                background.Color = startFadeColor;
        });
        label.AppendInterval(timeDelay);
        var group = amountTransform is { IsAlive: true } g ? g : null;
        var textLabel = amountTextMesh is { IsAlive: true } l ? l : null;
        var fade = amountFadeRenderer is { IsAlive: true } f ? f : null;
        // Each piece of the label is optional in a layout; a missing one is left out of the timeline.
        var placed = false;
        void Add(Tween tween)
        {
            if (placed)
                label.Join(tween);
            else
                label.Append(tween);
            placed = true;
        }
        if (group is not null)
            Add(group.TweenScale(endScale, spread).SetEase(Ease.OutCubic));
        if (fade is not null)
            Add(fade.TweenColor(endFadeColor, spread).SetEase(Ease.OutCubic));
        if (textLabel is not null)
            Add(textLabel.TweenColor(endTextColor, spread).SetEase(Ease.OutCubic));
        if (spreadEnabled && group is not null)
        {
            var height = startPosition.Y + radius / 2f;
            label.Join(group.TweenMoveY(height, allSpreadTime + spread));
            label.Append(group.TweenMoveY(height + (targetPosition.Y - startPosition.Y) / 2f, flight).SetEase(Ease.InQuart));
        }
        if (fade is not null)
            label.Join(fade.TweenColor(startFadeColor, flight).SetEase(Ease.InQuart));
        if (textLabel is not null)
            label.Join(textLabel.TweenColor(startTextColor, flight).SetEase(Ease.InQuart));
        return label;
    }

    private CurrencyObject CreateIcon()
    {
        if (iconTemplate is not { IsAlive: true } template)
            return null!;
        var copy = GameObject.Engine.Instantiate(template.GameObject, particlesParent ?? Transform);
        copy.SetActive(false);
        return copy.GetComponent<CurrencyObject>()!;
    }

    private IEnumerator PopulatePool()
    {
        var filled = 0;
        // Without an icon to copy there is nothing to fill; the bursts show their label only.
        while (filled < objectPoolSize && iconTemplate is { IsAlive: true })
        {
            yield return null;
            filled += PopulateStep;
            objectPool?.Populate((uint)filled);
        }
        if (sequence is null && IsAlive)
            GameObject.SetActive(false);
    }
}
