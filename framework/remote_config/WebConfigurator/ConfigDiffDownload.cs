using System.Text;
using Veltrane.Platform;
using Veltrane.Serialization.Json;
using Veltrane.Web;

namespace Veltrane.WebConfigurator;

/// <summary>One diff request: the POST with its body, and its one completion on the main thread.</summary>
public class ConfigDiffDownload
{
    public const string PlayerSeedKey = "playerSeed";

    private Action<bool, string?>? downloadCallback;

    /// <summary>The request sent last, with its response and headers once it has ended.</summary>
    public WebRequest? Request { get; private set; }

    /// <summary>The install's random seed in [0, 1), drawn once and kept in the float preference "playerSeed".</summary>
    public static float GetPlayerSeed()
    {
        var preferences = EngineBinding.Engine.Preferences;
        if (!preferences.HasKey(PlayerSeedKey))
        {
            // 24 bits: every value is exact in a float and below 1.
            var seed = EngineBinding.Engine.Random.Range(0, 1 << 24) / (float)(1 << 24);
            preferences.SetFloat(PlayerSeedKey, seed);
            if (!preferences.Save().Ok)
                Log.Error("[WebConfigurator] The player seed could not be saved; the next run draws another one.");
        }
        return preferences.GetFloat(PlayerSeedKey, 0f);
    }

    /// <summary>Fills the common part of <paramref name="payload"/>, posts it and completes through <paramref name="callback"/> once.</summary>
    public void SendGetDiffRequest(GetDiffRequestPayload payload, WebRequestConfiguration configuration, string endpoint,
        Dictionary<string, object> parameters, Action<bool, string?> callback)
    {
        downloadCallback += callback;
        var info = Core.Config?.GetDeserializedPropertyTree<RemoteDiffConfigNode>(RemoteDiffConfigNode.ConfigKey) ?? new RemoteDiffConfigNode();
        payload.playerSeed = GetPlayerSeed();
        payload.isEditor = false;
        payload.experimentInfo = new ExperimentInfo { iteration = 0, experimentUuid = info.experimentUuid ?? "", experimentDiffUuid = info.diffUuid ?? "" };
        payload.parameters = parameters;
        var url = configuration.requestUrl + endpoint;
        var body = Json.SerializeToString(payload);
        var request = new WebRequest(url, new JsonBody(body))
        {
            Timeout = Math.Max(1, configuration.timeoutSeconds) * 1000,
            DispatchEventsInMainThread = true,
        };
        Request = request;
        request.Send(() =>
        {
            var response = request.Response;
            if (response is { Success: true })
                Complete(true, (response.Text ?? "").TrimStart('\uFEFF'));
            else
            {
                var message = string.Format("Failure during fetching config from '{0}'. Error: '{1}'\nResponse: '{2}'", url, response?.Message ?? "", response?.Text ?? "");
                Log.Error(message);
                Complete(false, message);
            }
        });
    }

    private void Complete(bool success, string? text)
    {
        var callback = downloadCallback;
        downloadCallback = null;
        callback?.Invoke(success, text);
    }

    private sealed class JsonBody(string text) : IWebRequestPayload
    {
        public string? Payload => text;

        public string ContentType => "application/json";

        public string DefaultMethod => "POST";

        public bool AttachToUri => false;

        public byte[]? BinaryData { get; } = Encoding.UTF8.GetBytes(text);
    }
}
