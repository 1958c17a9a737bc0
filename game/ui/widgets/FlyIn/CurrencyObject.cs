using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Veltrane;

namespace UI.Widgets;

/// <summary>One pooled icon of a currency fly-in: it springs out of the source, scatters, waits, and flies to the target.</summary>
public class CurrencyObject : Component
{
    public Graphic? particleRenderer;
    public float fadeOutTime = 0.03f;
    public Color startColor = new(1f, 1f, 1f, 0f);
    public Color endColor = new(1f, 1f, 1f, 1f);
    [NonSerialized] public Vector3 randomDirection;

    /// <summary>
    /// Places the icon at <paramref name="startPosition"/>, shows it and builds its flight: a wait of
    /// <paramref name="startDelay"/>, the scatter, a wait of <paramref name="flightDelay"/>, the flight, then back
    /// into <paramref name="objectPool"/>.
    /// </summary>
    public virtual Sequence Play(Vector3 startPosition, Vector3 endPosition, float startDelay, float spreadRange, float flightDelay,
        float flightTime, float spreadTime, IObjectPool<CurrencyObject> objectPool)
    {
        var renderer = particleRenderer is { IsAlive: true } r ? r : null;
        if (renderer is not null)
            renderer.Color = startColor;
        var distance = PlaceAndAim(startPosition, 100f * spreadRange);
        var sequence = Tweens.Sequence().SetTarget(this)
            .AppendInterval(startDelay)
            .Append(Transform.TweenPosition(startPosition + randomDirection * distance, spreadTime).SetEase(Ease.OutCubic));
        if (renderer is not null)
            sequence.Join(renderer.TweenColor(endColor, 2f * spreadTime).SetEase(Ease.OutCubic));
        sequence.AppendInterval(flightDelay);
        var flightStart = sequence.Duration;
        sequence.Append(Transform.TweenPosition(endPosition, flightTime).SetEase(Ease.InQuart));
        if (renderer is not null)
            sequence.Insert(flightStart + Math.Max(0f, flightTime - fadeOutTime), renderer.TweenColor(startColor, fadeOutTime).SetEase(Ease.OutCubic));
        sequence.AppendCallback(() => Return(objectPool));
        return sequence;
    }

    /// <summary>Moves the icon to the start, shows it, draws its scatter direction and returns a scatter distance up to <paramref name="maxDistance"/>.</summary>
    protected float PlaceAndAim(Vector3 startPosition, float maxDistance)
    {
        Transform.Position = startPosition;
        GameObject.SetActive(true);
        var random = GameObject.Engine.Random;
        var direction = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), 0f);
        randomDirection = direction.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(direction);
        return random.Range(0f, maxDistance);
    }

    protected void Return(IObjectPool<CurrencyObject> objectPool)
    {
        if (!IsAlive)
            return;
        GameObject.SetActive(false);
        objectPool.Release(this);
    }
}
