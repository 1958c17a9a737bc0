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

    /// <summary>Active, with an app whose picture is still on its way (not loaded and not given up on).</summary>
    public virtual bool PicturePending => false;

    public abstract void Initialize();

    public abstract void Deinitialize();

    public abstract void RefreshAvailability(bool forceAppDataRefresh);

    /// <summary>Reports the placement as seen, with the player's total matches.</summary>
    public abstract void OnShown(int totalMatches);

    /// <summary>Refreshes the availability with an app-data refresh.</summary>
    public abstract void OnHidden();
}

/// <summary>One app's picture variant for a kind of placement: its picture, texts and the positions it gives by key.</summary>
[Serializable]
[Runtime.Content.RegisteredType]
public class PlacementViewData
{
    public string ViewDataId = "";

    /// <summary>The picture's address without its extension; relative addresses are under the game's content files.</summary>
    public string PictureURL = "";

    /// <summary>A smaller picture exists under <see cref="PictureURL"/> + "_sd", for low-quality devices.</summary>
    public bool SDVariant;

    public string MessageLocaleKey = "";
    public string HeaderLocaleKey = "";
    public List<PlacementPositioningParam> positioningParams = [];

    /// <summary>The value of the first parameter of <paramref name="key"/>, or none.</summary>
    public Vector2? GetPositioningParam(string key) => positioningParams?.FirstOrDefault(p => p?.Key == key)?.Value;
}

/// <summary>A 2D position or size a view data gives under a key.</summary>
[Serializable]
[Runtime.Content.RegisteredType]
public class PlacementPositioningParam
{
    public string Key = "";
    public Vector2 Value;
}

/// <summary>What the game's windows ask of its own cross-promotion service.</summary>
public interface ICrossPromoExtensionsService
{
    /// <summary>The start-up promotion shows at most once per run of the game.</summary>
    bool ShowAtStartOnlyOnce { get; }
}
