using Game.Match;
using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>Loads the intro camera paths of the levels at start-up and finds them by name for the match's intro.</summary>
[RegisteredType]
[RequiredServices]
public class CameraPathConfigsProviderService : ICoreService
{
    /// <summary>The resource path of the intro paths asset.</summary>
    public const string IntroCameraPathsPath = GameplayConfigsProviderService.scirptableConfigsPath + "IntroCameraPathsConfig";

    public CameraPathConfig? introCameraPathConfig { get; private set; }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        introCameraPathConfig = Runtime.Engine.CurrentOrNull?.Resources.Load<CameraPathConfig>(IntroCameraPathsPath);
        if (introCameraPathConfig is null)
            Log.Error($"[CameraPathConfigsProviderService] There is no intro camera paths asset at Resources/{IntroCameraPathsPath}: levels play no intro flight.");
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        introCameraPathConfig = null;
        IsInitialized = false;
    }

    /// <summary>The first intro path named <paramref name="name"/>; null when none (or no asset).</summary>
    public CameraPathData? GetIntroCameraPathData(string name) =>
        introCameraPathConfig?.CameraPaths?.FirstOrDefault(p => p is not null && p.Name == name);
}
