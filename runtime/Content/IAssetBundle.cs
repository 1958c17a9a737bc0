using Runtime.Logging;
using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// A loaded bundle of assets addressed by name (a content pack stands in for the reference engine's asset bundle):
/// its asset names are "assets/" + the lower-case content path.
/// </summary>
public interface IAssetBundle
{
    string Name { get; }

    IReadOnlyList<string> GetAllAssetNames();

    /// <summary>The asset of that name as the type, or null.</summary>
    object? LoadAsset(string name, Type type);

    /// <summary>The same over later frames.</summary>
    AssetBundleRequest LoadAssetAsync(string name, Type type);
}

/// <summary>An asset loading from a bundle; <see cref="Asset"/> is null when the bundle had none of that name.</summary>
public sealed class AssetBundleRequest(string name) : AsyncOperation<AssetBundleRequest, object>
{
    public string Name { get; } = name;

    public object? Asset { get; private set; }

    /// <summary>Ends the request (the bundle calls this on the main thread).</summary>
    public void Finish(object? asset, string? error, EngineLog log)
    {
        if (IsDone)
            return;
        Asset = asset;
        Complete(asset, error, log);
    }
}
