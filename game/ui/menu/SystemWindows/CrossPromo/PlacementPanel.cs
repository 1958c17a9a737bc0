using System.Numerics;
using Runtime.Scenes;

namespace UI.Windows;

/// <summary>
/// What a screen needs of a cross-promotion placement: its life cycle, whether it has an app to show with its
/// picture loaded, and the view data that positions the screen's buttons. The promotion's own panel derives from it.
/// </summary>
public abstract class PlacementPanel : Component
{
    /// <summary>The current app's view data; null while there is none.</summary>
    public PlacementViewData? viewData;

    public abstract bool PlacementActive { get; }

    public abstract bool PictureLoaded { get; }

    public abstract void Initialize();

    public abstract void Deinitialize();

    public abstract void RefreshAvailability(bool forceAppDataRefresh);

    /// <summary>Reports the placement as seen, with the player's total matches.</summary>
    public abstract void OnShown(int totalMatches);

    /// <summary>Refreshes the availability with an app-data refresh.</summary>
    public abstract void OnHidden();
}

/// <summary>The positions an app's view data gives, by key.</summary>
[Serializable]
public class PlacementViewData
{
    public Dictionary<string, Vector2> positioningParams = [];

    /// <summary>The 2D position stored under <paramref name="key"/>, or none.</summary>
    public Vector2? GetPositioningParam(string key) => positioningParams.TryGetValue(key, out var value) ? value : null;
}
