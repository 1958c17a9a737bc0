namespace Veltrane.ModuleInfo.TesterGUI;

/// <summary>The installer backend's reply to a version report.</summary>
[Serializable]
public class VersionResponseDto
{
    public List<CoreModuleDataWithStatus> entries = [];
}

/// <summary>One module of the reply: the installed release as the backend knows it and the newest public one.</summary>
[Serializable]
public class CoreModuleDataWithStatus
{
    public string? moduleId;
    public string? currentStream;
    public string? currentVersion;
    public DateTime currentVersionReleaseDate;
    public string? latestNewerPublicVersion;
    public DateTime latestNewerPublicVersionReleaseDate;
    public int newerPublicVersionsCount;

    /// <summary>0: no known major issue; 1 and 2: warning level; 3: error level; any other value: no colour.</summary>
    public int status;

    public string? statusDetails;
}
