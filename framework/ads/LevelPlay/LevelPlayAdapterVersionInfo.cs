using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Veltrane.Advertisements.LevelPlay;

/// <summary>A mediation network adapter of the build and its version, listed by the text resource "Core/LevelPlayAdapterVersions".</summary>
[Serializable]
public class LevelPlayAdapterVersionInfo
{
    public const string ResourceLoadPath = "Core/LevelPlayAdapterVersions";
    public const string RelativeFilePath = "Core/Resources/Core/LevelPlayAdapterVersions.json";

    public string name = "";
    public string version = "";

    public static string FullFilePath => Path.Combine(EngineBinding.Storage.DataPath, RelativeFilePath);

    /// <summary>The adapters of the resource; an empty list without it.</summary>
    public static List<LevelPlayAdapterVersionInfo> AdapterList
    {
        get
        {
            var text = EngineBinding.Engine.Resources.ReadText(ResourceLoadPath);
            if (string.IsNullOrEmpty(text))
                return [];
            return Json.DeserializeFromString<List<LevelPlayAdapterVersionInfo>>(text) ?? [];
        }
        set
        {
            var sorted = (value ?? []).OrderBy(a => a.name, StringComparer.Ordinal).ToList();
            var path = FullFilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, Json.SerializeToString(sorted, prettyPrint: true));
        }
    }
}
