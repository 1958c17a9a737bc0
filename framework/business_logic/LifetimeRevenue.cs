using System.Globalization;
using Veltrane.Platform;

namespace Veltrane.BusinessLogic;

/// <summary>A lifetime revenue sum kept in the device preferences as invariant decimal text.</summary>
public sealed class LifetimeRevenue
{
    private readonly string prefsKey;
    private double lifetimeRevenue;

    public LifetimeRevenue(string key)
    {
        prefsKey = key ?? throw new ArgumentNullException(nameof(key));
        lifetimeRevenue = GetLifetimeRevenue();
    }

    public double Revenue => lifetimeRevenue;

    public string PrefsKey => prefsKey;

    public void Increase(double revenue)
    {
        lifetimeRevenue += revenue;
        SaveLifetimeRevenue();
    }

    public void SaveLifetimeRevenue()
    {
        var preferences = EngineBinding.Preferences;
        preferences.SetString(prefsKey, lifetimeRevenue.ToString("R", CultureInfo.InvariantCulture));
        if (!preferences.Save())
            Log.ErrorFormat("[BusinessLogic] The lifetime revenue {0} could not be saved.", prefsKey);
    }

    /// <summary>The stored sum; 0 when none is stored or the text is no number.</summary>
    public double GetLifetimeRevenue()
    {
        var preferences = EngineBinding.Preferences;
        if (!preferences.HasKey(prefsKey))
            return 0;
        return double.TryParse(preferences.GetString(prefsKey), NumberStyles.Any, CultureInfo.InvariantCulture, out var stored) ? stored : 0;
    }
}
