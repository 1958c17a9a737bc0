namespace Veltrane.Advertisements.Selectors;

/// <summary>The house ad first; otherwise the first ready of all, the house ad prepared again among them.</summary>
public class CrossPromoFirstSelector<TResult> : FirstReadySelector<TResult> where TResult : IAdResult
{
    public override async Task<IAdUnitProvider<TResult>?> SelectProvider(List<IAdUnitProvider<TResult>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        var copy = new List<IAdUnitProvider<TResult>>(providers);
        var crossPromo = copy.FirstOrDefault(p => p is ICrossPromoProvider);
        if (crossPromo is not null && await Prepare(crossPromo, placement, cancellationToken))
            return crossPromo;
        return await base.SelectProvider(copy, placement, immediate, cancellationToken);
    }
}
