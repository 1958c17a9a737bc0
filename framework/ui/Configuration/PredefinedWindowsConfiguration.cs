namespace Veltrane.UI.Configuration;

/// <summary>The windows the UI service loads and registers at start.</summary>
[Serializable]
public class PredefinedWindowsConfiguration
{
    public const string ActivityWindowPath = "UI/PredefinedWindows/ActivityWindow";
    public const string LoadingWindowPath = "UI/PredefinedWindows/LoadingWindow";
    public const string MessageDialogPath = "UI/PredefinedWindows/MessageDialog";

    /// <summary>Legacy: moved into <see cref="preloadedWindowsTemplatesPaths"/> by the version upgrade.</summary>
    public string messageDialogTemplatePath = "";

    /// <summary>Read by no code; kept for stored nodes.</summary>
    public int messageDialogPoolSize;

    public PredefinedWindowConfiguration loadingWindow = new();

    public PredefinedWindowConfiguration activityWindow = new();

    public List<string> preloadedWindowsTemplatesPaths = [ActivityWindowPath, LoadingWindowPath, MessageDialogPath];
}

/// <summary>A legacy entry for one predefined window.</summary>
[Serializable]
public class PredefinedWindowConfiguration
{
    /// <summary>Read by no code; kept for stored nodes.</summary>
    public string windowType = "";

    /// <summary>Legacy template path.</summary>
    public string windowTemplatePath = "";
}
