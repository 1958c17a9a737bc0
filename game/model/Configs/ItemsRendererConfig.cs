using Runtime.Content;
using Veltrane;

namespace Configs;

/// <summary>The node "ItemsRendererConfig": the 3D item previews' texture sizes and camera set-ups.</summary>
[Serializable]
[RegisteredType]
public class ItemsRendererConfig : ConfigNode
{
    public const string ConfigKey = "ItemsRendererConfig";

    public bool lazyInitialization = true;
    public int defaultTextureWidth = 512;
    public int defaultTextureHeight = 512;
    public List<RenderingCameraData> RenderCameraDatas = new();

    public override string Key => ConfigKey;
}
