using System.Globalization;

namespace Veltrane;

/// <summary>Version, build number, build date and display line of the build (key "BuildInfo").</summary>
public class BuildInfoConfigNode : ConfigNode
{
    public const string ConfigKey = "BuildInfo";
    public const string DefaultNodeFileName = "Build Info Config Node";

    public string infoString = "N/A";
    public string? version;
    public int build;
    public string? dateTimeText;

    [NonSerialized]
    private DateTime dateTime = DateTime.MinValue;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;

    public string InfoString => infoString;

    public DateTime DateTime => dateTime;

    public override void OnDeserialization(object? sender)
    {
        base.OnDeserialization(sender);
        ParseDate();
    }

    public void UpdateBuildInfo(string productName, string buildVersion, int buildNumber, string buildDate, DateTime buildDateTime)
    {
        version = buildVersion;
        build = buildNumber;
        dateTimeText = buildDateTime.ToString(CultureInfo.InvariantCulture);
        infoString = string.Format(CultureInfo.InvariantCulture, "{0} ({1} build:{2} ({3}))", productName, buildVersion, buildNumber, buildDate);
        ParseDate();
    }

    internal void ParseDate() =>
        dateTime = !string.IsNullOrEmpty(dateTimeText) && DateTime.TryParse(dateTimeText, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed)
            ? parsed
            : DateTime.MinValue;
}

/// <summary>The build's facts as the configuration states them.</summary>
public static class BuildInfo
{
    private static BuildInfoConfigNode? node;

    public static BuildInfoConfigNode ConfigNode
    {
        get
        {
            if (node is null)
            {
                node = Core.Config?.GetDeserializedPropertyTree<BuildInfoConfigNode>(BuildInfoConfigNode.ConfigKey) ?? new BuildInfoConfigNode();
                node.ParseDate();
            }
            return node;
        }
    }

    public static string? BuildVersion => ConfigNode.version;

    public static int BuildNumber => ConfigNode.build;

    public static DateTime BuildDateTime => ConfigNode.DateTime;

    public static string InfoString => ConfigNode.InfoString;
}
