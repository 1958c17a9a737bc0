namespace Veltrane.Advertisements.Selectors;

/// <summary>The first provider that is no house ad (a bidding one counts), then the house ad, then the first ready of all.</summary>
public class CrossPromoLastSelector<TResult> : FirstReadySelector<TResult> where TResult : IAdResult
{
    public override async Task<IAdUnitProvider<TResult>?> SelectProvider(List<IAdUnitProvider<TResult>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        var copy = new List<IAdUnitProvider<TResult>>(providers);
        var other = copy.FirstOrDefault(p => p is not ICrossPromoProvider);
        var crossPromo = copy.FirstOrDefault(p => p is ICrossPromoProvider);
        if (other is not null && await Prepare(other, placement, cancellationToken))
            return other;
        if (crossPromo is not null && await Prepare(crossPromo, placement, cancellationToken))
            return crossPromo;
        return await base.SelectProvider(copy, placement, immediate, cancellationToken);
    }
}
