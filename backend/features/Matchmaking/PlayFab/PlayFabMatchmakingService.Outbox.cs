using System.Text.Json;
using System.Text.Json.Nodes;
using Veltrane;

namespace Tarvik.Backend.Matchmaking.PlayFab;

// The reports not answered yet, kept in the device's local data, and the reading of an accepted report's reply.
public partial class PlayFabMatchmakingService
{
    /// <summary>The stored property of the unsent reports (a JSON list), in the default local container.</summary>
    public const string OutboxKey = "PlayFabMatchmakingService-pendingReports";

    private SmartProperty<string>? outbox;

    private string? LocalContainer => dataService?.DefaultLocalContainerKey ?? dataService?.DefaultContainerKey;

    /// <summary>Takes the stored reports (after any of this run's), then stores the whole list again.</summary>
    private void LoadOutbox()
    {
        outbox = dataService!.GetProperty(OutboxKey, "", LocalContainer);
        var stored = new List<PendingMatchReport>();
        if (outbox?.Value is { Length: > 0 } text)
        {
            try
            {
                stored = JsonSerializer.Deserialize<List<PendingMatchReport>>(text) ?? stored;
            }
            catch (JsonException e)
            {
                Log.Error($"[Matchmaking] The stored unsent match reports cannot be read and are kept as they are: {e.Message}");
                outbox = null;
                return;
            }
        }
        foreach (var report in stored)
            if (report is { ReportId.Length: > 0 } && entries.All(e => e.Report.ReportId != report.ReportId))
                entries.Insert(0, new Entry(report, null));
        SaveOutbox();
        if (Backend is { IsReady: true })
            SendIdle();
    }

    private void SaveOutbox()
    {
        if (outbox is null || dataService is null)
            return;
        outbox.Value = JsonSerializer.Serialize(entries.Select(e => e.Report).ToList());
        if (LocalContainer is { } container)
            dataService.SaveImmediately(container);
    }

    /// <summary>The rewards of a reply; <paramref name="userData"/> is the text of its "userData" object, when it has one.</summary>
    private static MatchReportReply ReadReply(string reply, out string? userData)
    {
        userData = null;
        if (string.IsNullOrWhiteSpace(reply))
            return new MatchReportReply();
        var node = JsonNode.Parse(reply) as JsonObject ?? throw new JsonException("the reply is not a JSON object");
        if (node["userData"] is JsonObject data)
            userData = data.ToJsonString();
        var rewards = node["rewards"] is JsonObject granted ? granted.Deserialize<MatchReportRewards>() : null;
        return new MatchReportReply { rewards = rewards ?? new MatchReportRewards() };
    }
}
