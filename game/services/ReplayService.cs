using Game.Match;
using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>The replay settings and recorded replays of the asset "Configs/ReplayConfig".</summary>
[RegisteredType]
public class ReplayConfig : DataAsset
{
    public const string ConfigKey = "ReplayConfig";

    public string? currentReplay;
    public bool replayEnabled;
    public bool recordMode;
    public bool snapshotsEnabled;
    public int snapRecordFrameInterval;
    public bool inputReplayEnabled = true;
    public float recordInputInterval = 0.015f;
    public List<ReplayData> replayDatas = [];

    /// <summary>Kept in the asset; read by no code.</summary>
    public List<ReplayData> replayDatasBackup = [];
}

/// <summary>Hands out the replay switches and recorded replays; the match reads them at every recording or playback point.</summary>
[RegisteredType]
public class ReplayService : ICoreService
{
    public const string replayConfigPath = "Configs/ReplayConfig";

    public ReplayConfig? replayConfig { get; private set; }

    private List<ReplayData> storedReplays = [];

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        replayConfig = Load();
        storedReplays = ReplayFiles.ReadAll();
        IsInitialized = true;
        ApplyReplayKeys();
    }

    /// <summary>The replay key while replays are on: Escape leaves the match, so the back button moves to Backspace.</summary>
    public const Runtime.Input.KeyCode ReplayBackKey = Runtime.Input.KeyCode.Backspace;

    /// <summary>With replays on, moves the back button to <see cref="ReplayBackKey"/> (call again after switching replays on).</summary>
    public void ApplyReplayKeys()
    {
        if (IsReplayEnabled() && Core.UI is Veltrane.UI.UIService ui)
            ui.StandaloneBackKey = ReplayBackKey;
    }

    public void Deinitialize()
    {
        // Recordings appended in memory go with this run: the next start reads the asset afresh.
        if (replayConfig is not null)
            Runtime.Engine.CurrentOrNull?.Resources.UnloadAsset(replayConfig);
        replayConfig = null;
        storedReplays = [];
        IsInitialized = false;
    }

    public bool IsReplayEnabled() => replayConfig?.replayEnabled ?? false;

    public bool IsRecordMode() => replayConfig?.recordMode ?? false;

    public bool IsSnapshotsEnabled() => replayConfig?.snapshotsEnabled ?? false;

    public bool IsInputReplayEnabled() => replayConfig?.inputReplayEnabled ?? false;

    public int GetSnapsFrameRecordInterval() => replayConfig?.snapRecordFrameInterval ?? 0;

    public float GetInputRecordInterval() => replayConfig?.recordInputInterval ?? 0f;

    public ReplayData? GetCurrentReplayData() => GetReplayData(replayConfig?.currentReplay);

    /// <summary>The asset's replay of that name, else a recording kept on the device.</summary>
    public ReplayData? GetReplayData(string? name) =>
        replayConfig?.replayDatas.FirstOrDefault(r => r is not null && r.name == name)
        ?? storedReplays.FirstOrDefault(r => r.name == name);

    /// <summary>The asset's replays, then the recordings kept under "Replays/" of the persistent folder.</summary>
    public IReadOnlyList<ReplayData> GetReplayDatas() =>
        [.. (replayConfig?.replayDatas ?? []).Where(r => r is not null), .. storedReplays];

    /// <summary>Appends a finished recording and keeps it on the device, so it outlives the run.</summary>
    public void SaveToReplayConfig(ReplayData data)
    {
        if (data is null)
            return;
        replayConfig?.replayDatas.Add(data);
        ReplayFiles.Write(data);
    }

    /// <summary>The asset; defaults with an error when it cannot be loaded.</summary>
    private static ReplayConfig Load()
    {
        if (Runtime.Engine.CurrentOrNull?.Resources.Load<ReplayConfig>(replayConfigPath) is { } loaded)
            return loaded;
        Log.ErrorFormat("[ReplayService] No replay settings at '{0}'; replays stay off.", replayConfigPath);
        return new ReplayConfig();
    }
}
