using Runtime.Content;
using Veltrane;

namespace Configs;

/// <summary>
/// The "RemoteContentConfig" node: how the download window behaves and which font key serves which languages.
/// </summary>
[RegisteredType]
public class RemoteContentConfig : ConfigNode
{
    public const string NodeKey = "RemoteContentConfig";

    /// <summary>The download window shows its advanced view (button and info label) instead of the simple one.</summary>
    public bool useAdvancedDownloadWindow;

    /// <summary>The download window starts at once when the device is on a local-area network.</summary>
    public bool autoDownloadIfWiFi = true;

    /// <summary>The download window starts at once on any connection.</summary>
    public bool alwaysFirstTryAutoDownload = true;

    /// <summary>How many of the text engine's fallback fonts the font preload keeps before adding the language's font.</summary>
    public int fallbackFontsToStay = 1;

    public List<FontKeyToName> fontsToPreloadData = [];

    /// <summary>Read by nothing; off.</summary>
    public bool implicitSceneDownloader;

    public override string Key => NodeKey;

    /// <summary>The key of the first entry naming the language (ordinal), or "" when none does.</summary>
    public string GetFontKey(string activeLanguageName) =>
        fontsToPreloadData.FirstOrDefault(entry => entry.name?.Contains(activeLanguageName, StringComparer.Ordinal) == true)?.key ?? "";
}

/// <summary>A font's content key and the languages it serves.</summary>
[Serializable]
[RegisteredType]
public class FontKeyToName
{
    public string[] name = [];

    public string key = "";
}
