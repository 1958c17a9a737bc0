using System.Net;
using System.Text;
using Veltrane.ModuleInfo.Data;
using Veltrane.Platform;
using Veltrane.Serialization.Json;

namespace Veltrane.ModuleInfo.TesterGUI;

/// <summary>One report of the build's module versions to the installer backend, which answers which are outdated.</summary>
public class VersionChecker
{
    public const string APIRoute = "/api/v2/modules/version-report";

    /// <summary>How long the check waits for the backend.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient client = new();

    /// <summary>The base address of the node "moduleVersions"; empty when the configuration has none.</summary>
    public static string ServerUrl => Core.Config?.GetConfigNode<ModuleVersionsConfigNode>(ModuleVersionsConfigNode.ConfigKey)?.serverUrl ?? "";

    /// <summary>The reply's entries, or null when the backend answered with another status or an unreadable body.
    /// A transport failure (no address, no answer in time) fails the task.</summary>
    public async Task<List<CoreModuleDataWithStatus>?> CheckModules(IReadOnlyList<CoreModuleData> modules)
    {
        var address = new Uri(new Uri(ServerUrl, UriKind.Absolute), APIRoute);
        using var content = new StringContent(RequestBody(modules), Encoding.UTF8, "application/json");
        using var timeout = new CancellationTokenSource(Timeout, EngineBinding.Clock);
        using var response = await client.PostAsync(address, content, timeout.Token);
        var body = await response.Content.ReadAsStringAsync(timeout.Token);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            Log.ErrorFormat("Installer api returned a response with status : {0}", response.StatusCode);
            Log.Error(body);
            return null;
        }
        try
        {
            return Json.DeserializeFromString<VersionResponseDto>(body)?.entries;
        }
        catch (Exception e)
        {
            Log.Error("[ModuleVersionChecker] Exception while deserializing response :" + e.Message);
            return null;
        }
    }

    /// <summary>{"entries":[ ... ]} with one member per line, each member line starting with a tab.</summary>
    public static string RequestBody(IReadOnlyList<CoreModuleData> modules)
    {
        var text = new StringBuilder("{\"entries\":[\n");
        for (var i = 0; i < modules.Count; i++)
        {
            var module = modules[i];
            text.Append("{\n");
            text.Append("\t\"moduleId\": ").Append(Quoted(module.id)).Append(",\n");
            text.Append("\t\"version\": ").Append(Quoted(module.version)).Append(",\n");
            text.Append("\t\"stream\": ").Append(Quoted(module.subscriptionStream)).Append('\n');
            text.Append(i < modules.Count - 1 ? "},\n" : "}\n");
        }
        return text.Append("]}").ToString();
    }

    private static string Quoted(string? value) => System.Text.Json.JsonSerializer.Serialize(value ?? "");
}
