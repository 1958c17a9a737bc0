namespace Veltrane.Assets;

/// <summary>The assets service of the facade (<c>Core.Assets</c>).</summary>
[ServiceTypeKey("assetsServiceType", "Veltrane.Assets.AssetsService")]
public interface IAssetsService : ICoreServiceBase
{
}

[Obsolete("Use IAssetsService.")]
public interface IAssetsModule : IAssetsService
{
}
