using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Veltrane.ModuleInfo.Data
{
    /// <summary>One framework module of the build and its version.</summary>
    public class CoreModuleData
    {
        public string? id;
        public string? version;
        public string? displayName;
        public string? subscriptionStream;

        public string? Stream => subscriptionStream;

        public bool IsPublicStream => subscriptionStream == "public";

        public bool IsCustomStream => subscriptionStream is not ("public" or "alpha");

        /// <summary>The version text up to the first "/", its first four parts; 0.0.0 when that is no version.</summary>
        public Version Version
        {
            get
            {
                var text = version ?? "";
                var slash = text.IndexOf('/');
                if (slash >= 0)
                    text = text[..slash];
                var parts = text.Split('.').Take(4);
                return Version.TryParse(string.Join('.', parts), out var parsed) ? parsed : new Version(0, 0, 0);
            }
        }
    }
}

namespace Veltrane.ModuleInfo
{
    using Veltrane.ModuleInfo.Data;

    /// <summary>The framework modules in the build, read from the JSON resource "Core/CoreModuleVersions".</summary>
    public static class CoreModuleInfo
    {
        public const string FileName = "CoreModuleVersions";
        public const string ResourceLoadPath = "Core/CoreModuleVersions";
        public const string FileExtension = ".json";
        public const string RelativeFilePath = "Core/Resources/Core/CoreModuleVersions.json";
        public const string InstallerXmlPath = "Assets/Core/Settings/Installer.xml";

        private static Dictionary<string, CoreModuleData>? modules;
        private static Dictionary<string, string?>? versions;

        public static string FullFilePath => Path.Combine(Engine.Application.DataPath, RelativeFilePath);

        public static IReadOnlyDictionary<string, CoreModuleData> Modules
        {
            get
            {
                if (modules is not null)
                    return modules;
                modules = new Dictionary<string, CoreModuleData>(StringComparer.Ordinal);
                var text = EngineBinding.Engine.Resources.ReadText(ResourceLoadPath);
                if (text is null)
                    Log.ErrorFormat("[{0}] Could not load resource {1}", "CoreModuleInfo", ResourceLoadPath);
                else if (text.Length > 0)
                {
                    foreach (var module in Json.DeserializeFromString<List<CoreModuleData>>(text) ?? [])
                        if (module.id is not null)
                            modules[module.id] = module;
                }
                return modules;
            }
        }

        public static IReadOnlyDictionary<string, string?> Versions => versions ??= Modules.ToDictionary(m => m.Key, m => m.Value.version, StringComparer.Ordinal);

        public static IEnumerable<CoreModuleData> ModulesSorted => Modules.Values.OrderBy(m => m.displayName, StringComparer.CurrentCulture);

        public static bool HasKey(string moduleId) => Versions.ContainsKey(moduleId);

        /// <summary>Forgets the table read so far: the next use reads the bound engine's resource.</summary>
        public static void Reset()
        {
            modules = null;
            versions = null;
        }

        /// <summary>Nothing reads the project's XML module list at run time.</summary>
        public static void CreateModuleList()
        {
        }
    }
}
