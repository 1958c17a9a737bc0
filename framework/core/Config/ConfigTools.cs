using System.IO.Compression;
using System.Text;
using Veltrane.Diagnostics;
using Veltrane.Platform;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Veltrane;

/// <summary>
/// Loads the packed configuration, checks it against the build hash, re-applies the stored remote patch, and applies
/// new patches so they can be undone: each permanent patch is stored with a counter-patch holding the values it
/// replaced, so the next patch starts again from the packed values.
/// </summary>
public static class ConfigTools
{
    public const string RelativeConfigPath = "Core/config.json";
    public const string RelativeCompressedConfigPath = "Core/compressed_config.bytes";
    public const string LastPatchFilename = "lastPatch.json";
    public const string LastCounterPatchFilename = "lastCounterPatch.json";
    public const string LastPatchIdKey = "Core_LastPatchId";
    public const string PatchedConfigHashKey = "Core_PatchedConfigHash";
    private const string ConfigHashTypeName = "Veltrane.Data.Config.ConfigHash";

    private static Config? lastLoadedConfig;

    /// <summary>Stands in for the generated build hash in tests that simulate another build.</summary>
    internal static string? BuildHashOverride { get; set; }

    /// <summary>Whether the loaded packed document matches the build hash.</summary>
    public static bool IsConfigFileUnchanged { get; private set; }

    public static bool IsHashValid => IsConfigFileUnchanged;

    public static Config LoadConfig() => LoadConfig(false);

    public static Config LoadConfig(bool forceReload)
    {
        if (lastLoadedConfig is null || forceReload)
            lastLoadedConfig = LoadConfig(LoadConfigText());
        return lastLoadedConfig;
    }

    public static Config LoadConfigFromFile() => LoadConfig(LoadConfigText());

    public static void ResetConfigCache() => lastLoadedConfig = null;

    /// <summary>The packed document: the "Core/config" resource, else the gzip resource "Core/compressed_config".</summary>
    public static string? LoadConfigText()
    {
        var resources = EngineBinding.Engine.Resources;
        var document = resources.ReadText("Core/config");
        if (string.IsNullOrEmpty(document))
        {
            LogWarning("Could not load local Config");
            document = null;
            var bytes = resources.ReadBytes("Core/compressed_config");
            if (bytes is null)
                LogWarning("Local config not found");
            else if (bytes.Length == 0)
                LogWarning("Local config is empty");
            else
                document = Decompress(bytes);
        }
        if (document is not null)
            IsConfigFileUnchanged = ValidateHash(document);
        return document;
    }

    /// <summary>Builds the configuration from the packed text and re-applies the stored patch when it was made on this build.</summary>
    public static Config LoadConfig(string? configText)
    {
        var config = configText is null ? new Config() : new Config(ParseOrEmpty(configText, "packed configuration"));
        if (!FileUtility.FileExists(LastPatchFilename, TargetDirectory.PersistentDataPath))
            return config;
        var preferences = EngineBinding.Preferences;
        if (preferences.GetString(PatchedConfigHashKey, "") != GetConfigHash())
        {
            // The packed configuration changed since the patch was stored: drop the patch and its counter-patch
            // together, so the next patch is treated as the first one.
            preferences.SetString(PatchedConfigHashKey, "");
            preferences.SetString(LastPatchIdKey, "");
            preferences.Save();
            FileUtility.DeleteFile(RelativeCompressedConfigPath, TargetDirectory.PersistentDataPath);
            FileUtility.DeleteFile(LastCounterPatchFilename, TargetDirectory.PersistentDataPath);
            FileUtility.DeleteFile(LastPatchFilename, TargetDirectory.PersistentDataPath);
            return config;
        }
        var patch = FileUtility.ReadTextFile(LastPatchFilename, TargetDirectory.PersistentDataPath);
        if (!string.IsNullOrEmpty(patch))
        {
            try
            {
                config.Update(JsonParser.ParseJsonToPropertyTree(patch, 0, out _));
            }
            catch (InvalidJsonFormatException e)
            {
                Config.LogError($"The stored patch is not valid JSON and was not applied:\n{e.Message}");
            }
        }
        return config;
    }

    public static bool ValidateHash(string text) => GetChecksum(text) == GetConfigHash();

    /// <summary>The MD5 of the packed configuration, generated at build time; empty when the build made none.</summary>
    public static string GetConfigHash()
    {
        if (BuildHashOverride is { } overridden)
            return overridden;
        if (!ReflectionUtility.TryGetType(ConfigHashTypeName, out var type) || type is null)
            return "";
        return type.GetField("HashValue", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)?.GetValue(null) as string ?? "";
    }

    public static string GetChecksum(string text) => CryptographyUtility.MD5(text);

    /// <summary>Applies a patch to the loaded configuration (see <see cref="ApplyPatch(Config, string, bool)"/>).</summary>
    public static void ApplyPatch(string patchText, bool permanent) => ApplyPatch(LoadConfig(), patchText, permanent);

    /// <summary>
    /// Applies a patch to <paramref name="config"/>. A permanent patch is stored with its counter-patch; a malformed
    /// patch is logged and changes nothing.
    /// </summary>
    public static void ApplyPatch(Config config, string patchText, bool permanent)
    {
        ArgumentNullException.ThrowIfNull(config);
        var preferences = EngineBinding.Preferences;
        var patchId = GetChecksum(patchText ?? "");
        var lastPatchExists = FileUtility.FileExists(LastPatchFilename, TargetDirectory.PersistentDataPath);
        var lastId = preferences.GetString(LastPatchIdKey, "");
        if (lastId.Length > 0 && lastId == patchId && lastPatchExists)
        {
            LogInfo("New patch is identical to currently applied one");
            return;
        }
        PropertyTree patchTree;
        try
        {
            patchTree = JsonParser.ParseJsonToPropertyTree(patchText, 0, out _);
        }
        catch (InvalidJsonFormatException e)
        {
            Config.LogError($"Unable to apply patch. Invalid json format. Details in exception:\n{e.Message}");
            return;
        }

        if (lastPatchExists && preferences.GetString(PatchedConfigHashKey, "") == GetConfigHash())
        {
            var counterText = FileUtility.ReadTextFile(LastCounterPatchFilename, TargetDirectory.PersistentDataPath);
            if (string.IsNullOrEmpty(counterText))
            {
                Config.LogError("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!");
                return;
            }
            PropertyTree counterTree;
            try
            {
                counterTree = JsonParser.ParseJsonToPropertyTree(counterText, 0, out _);
            }
            catch (InvalidJsonFormatException e)
            {
                Config.LogError($"Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!\n{e.Message}");
                return;
            }
            if (permanent)
                Store(ThreeWayMerge(patchTree, counterTree, config), patchText!, patchId);
            counterTree.Update(patchTree);
            config.Update(counterTree);
            return;
        }
        if (permanent)
            Store(ThreeWayMerge(patchTree, config, config), patchText!, patchId);
        config.Update(patchTree);
    }

    /// <summary>
    /// The counter-patch of <paramref name="patch"/>: for each key it mentions, the value in <paramref name="primary"/>,
    /// else in <paramref name="fallback"/>, else a JSON null ("did not exist"). Leaves are copied, never shared.
    /// </summary>
    public static PropertyTree ThreeWayMerge(PropertyTree patch, PropertyTree? primary, PropertyTree? fallback)
    {
        ArgumentNullException.ThrowIfNull(patch);
        var result = new PropertyTree { HasSequentialLayout = patch.HasSequentialLayout };
        foreach (var (key, child) in patch.PropertyTrees)
        {
            var p = primary?.PropertyTrees.GetValueOrDefault(key);
            var f = fallback?.PropertyTrees.GetValueOrDefault(key);
            if (p is null && f is null)
                result.Properties.Add(key, NullLeaf());
            else
                result.PropertyTrees.Add(key, ThreeWayMerge(child, p, f));
        }
        foreach (var key in patch.Properties.Keys)
        {
            var leaf = primary?.Properties.GetValueOrDefault(key) ?? fallback?.Properties.GetValueOrDefault(key);
            result.Properties.Add(key, leaf is null ? NullLeaf() : Copy(leaf));
        }
        return result;
    }

    /// <summary>Forgets the stored patch: both files and the patch id ("Core_PatchedConfigHash" stays).</summary>
    public static void DeleteLastConfigPatch()
    {
        FileUtility.DeleteFile(LastPatchFilename, TargetDirectory.PersistentDataPath);
        FileUtility.DeleteFile(LastCounterPatchFilename, TargetDirectory.PersistentDataPath);
        EngineBinding.Preferences.SetString(LastPatchIdKey, "");
        EngineBinding.Preferences.Save();
    }

    public static void LogInfo(string message)
    {
        if (!Log.IsCreated)
            EngineConsole.Info(message);
    }

    public static void LogWarning(string message)
    {
        if (!Log.IsCreated)
            EngineConsole.Warning(message);
    }

    private static void Store(PropertyTree counterPatch, string patchText, string patchId)
    {
        var preferences = EngineBinding.Preferences;
        var stored = FileUtility.WriteTextFile(LastCounterPatchFilename, JsonParser.GetJsonFromPropertyTree(counterPatch), TargetDirectory.PersistentDataPath)
            && FileUtility.WriteTextFile(LastPatchFilename, patchText, TargetDirectory.PersistentDataPath);
        if (!stored)
        {
            // Never leave a patch beside a counter-patch of another one: forget both, the next start is clean.
            Config.LogError("Could not save patch on the disk because of I/O Exception");
            FileUtility.DeleteFile(LastPatchFilename, TargetDirectory.PersistentDataPath);
            FileUtility.DeleteFile(LastCounterPatchFilename, TargetDirectory.PersistentDataPath);
            preferences.SetString(LastPatchIdKey, "");
            preferences.Save();
            return;
        }
        preferences.SetString(LastPatchIdKey, patchId);
        preferences.SetString(PatchedConfigHashKey, GetConfigHash());
        if (!preferences.Save())
            Config.LogError("Could not save patch on the disk because of I/O Exception");
    }

    private static PropertyTree ParseOrEmpty(string text, string what)
    {
        try
        {
            return JsonParser.ParseJsonToPropertyTree(text, 0, out _);
        }
        catch (InvalidJsonFormatException e)
        {
            Config.LogError($"The {what} is not valid JSON; starting with an empty configuration:\n{e.Message}");
            return new PropertyTree();
        }
    }

    private static string? Decompress(byte[] bytes)
    {
        try
        {
            using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var reader = new StreamReader(gzip, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var text = reader.ReadToEnd();
            LogInfo("Loaded local config from compressed file.");
            return text;
        }
        catch (InvalidDataException e)
        {
            Config.LogError($"The compressed configuration is not a gzip stream: {e.Message}");
            return null;
        }
    }

    private static JsonProperty NullLeaf() => new("null", JsonObjectType.Null);

    private static SmartProperty<string?> Copy(SmartProperty<string?> leaf) =>
        leaf is JsonProperty json ? json.Clone() : new JsonProperty(leaf.Value);
}
