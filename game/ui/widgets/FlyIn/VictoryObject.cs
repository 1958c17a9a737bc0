using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;
using Veltrane;

namespace UI.Widgets;

/// <summary>A trophy icon of the fly-in: it scatters no further than the radius itself, keeps its colour, and spins a full turn while it flies.</summary>
public sealed class VictoryObject : CurrencyObject
{
    public Transform? child;

    /// <summary>The last spin started, for whoever wants to know how far it turned.</summary>
    [NonSerialized] public AdditiveRotation? spin;

    public override Sequence Play(Vector3 startPosition, Vector3 endPosition, float startDelay, float spreadRange, float flightDelay,
        float flightTime, float spreadTime, IObjectPool<CurrencyObject> objectPool)
    {
        var distance = PlaceAndAim(startPosition, spreadRange);
        var sequence = Tweens.Sequence().SetTarget(this)
            .AppendInterval(startDelay)
            .Append(Transform.TweenPosition(startPosition + randomDirection * distance, spreadTime).SetEase(Ease.OutCubic))
            .AppendInterval(flightDelay)
            .Append(Transform.TweenPosition(endPosition, flightTime).SetEase(Ease.InQuart))
            .AppendCallback(() => Return(objectPool));
        if (child is { IsAlive: true } spun)
            spin = spun.TweenLocalRotateAdditive(Vector3.UnitY, 360f, flightDelay + spreadTime + flightTime).SetEase(Ease.Linear);
        return sequence;
    }
}
