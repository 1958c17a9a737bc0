using Project.Services;
using Runtime;
using Runtime.Scenes;

namespace Halvessa;

/// <summary>
/// Turns the replay tool on from the command line: once the replay service has read its asset, the switches are
/// set over it (record, or play the replay of that name, from the asset or kept on the device).
/// </summary>
public sealed class ReplaySwitches : Component
{
    private bool record;
    private string? play;

    public static void Attach(Engine engine, bool record, string? play)
    {
        if (!record && play is null)
            return;
        var go = new GameObject(nameof(ReplaySwitches));
        go.KeepAcrossLoads();
        var switches = go.AddComponent<ReplaySwitches>();
        switches.record = record;
        switches.play = play;
    }

    protected override void Update()
    {
        if (Veltrane.Core.GetService<ReplayService>() is not { IsInitialized: true, replayConfig: { } config } service)
            return;
        config.replayEnabled = true;
        config.recordMode = record;
        if (play is not null)
        {
            config.currentReplay = play;
            if (service.GetReplayData(play) is null)
                Veltrane.Log.Error($"[ReplayService] No replay is named '{play}'; known: {string.Join(", ", service.GetReplayDatas().Select(r => r.name))}.");
        }
        service.ApplyReplayKeys();
        GameObject.Destroy(GameObject);
    }
}
