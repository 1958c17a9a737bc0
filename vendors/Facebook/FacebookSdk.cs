using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Vendors.Analytics;

namespace Vendors.Facebook;

/// <summary>
/// The social network's SDK as the game sees it, sending nothing off the machine. App events and purchases go to
/// the analytics client (its "facebook" stream); the settings the game gives (data-processing options, automatic
/// logging, advertiser tracking, the start) are recorded as SDK calls, the client token only as "set". Login, share
/// and invite show a sheet when the game has a window, and otherwise end as <see cref="FacebookStandInOptions"/> says.
/// A login's access token is random and stays inside its result. Every answer comes on the next frame, through
/// <c>post</c>, on the main thread.
/// </summary>
public sealed class FacebookSdk
{
    public const string ValueToSumParameter = "_valueToSum";
    public const string PurchaseEvent = "fb_mobile_purchase";
    public const string DisplayName = "Halvessa Player";

    private readonly AnalyticsClient client;
    private readonly TimeProvider clock;
    private readonly Action<Action> post;
    private Action<bool>? onHideUnity;
    private AccessToken? token;

    /// <param name="post">Runs an answer on the main thread on the next frame.</param>
    public FacebookSdk(AnalyticsClient client, TimeProvider clock, Action<Action> post)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.post = post ?? throw new ArgumentNullException(nameof(post));
    }

    /// <summary>Whether login, share and invite show their sheets (a window is there to show them).</summary>
    public bool Interactive { get; set; }

    public FacebookStandInOptions Options { get; set; } = new();

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => token is not null && token.ExpirationTime > clock.GetUtcNow();

    public AccessToken? CurrentAccessToken => IsLoggedIn ? token : null;

    /// <summary>The sheet on screen, or null.</summary>
    public FacebookSheet? Sheet { get; private set; }

    public AnalyticsClient Client => client;

    /// <summary>Starts the SDK; an empty application id or client token is an argument error, as the SDK's is.</summary>
    public void Init(string appId, string clientToken, bool cookie, bool logging, bool status, bool xfbml, bool frictionlessRequests,
        string? authResponse, string javascriptSdkLocale, Action<bool>? hideUnityDelegate, Action? onInitComplete)
    {
        if (string.IsNullOrEmpty(appId))
            throw new ArgumentException("The social network's SDK needs an application id (\"facebook\" appId).", nameof(appId));
        if (string.IsNullOrEmpty(clientToken))
            throw new ArgumentException("The social network's SDK needs a client token (\"facebook\" clientToken).", nameof(clientToken));
        onHideUnity = hideUnityDelegate;
        client.SdkCall("init", ("appId", appId), ("clientToken", "set"), ("cookie", Flag(cookie)), ("logging", Flag(logging)), ("status", Flag(status)),
            ("xfbml", Flag(xfbml)), ("frictionlessRequests", Flag(frictionlessRequests)), ("locale", javascriptSdkLocale ?? ""));
        post(() =>
        {
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    public void ActivateApp() => client.SdkCall("activateApp");

    /// <summary>The limited-data-use options: ["LDU"] with country and state, or none.</summary>
    public void SetDataProcessingOptions(IReadOnlyList<string> options, int country = 0, int state = 0) =>
        client.SdkCall("setDataProcessingOptions", ("options", string.Join(",", options)), ("country", (long)country), ("state", (long)state));

    public void SetAutoLogAppEventsEnabled(bool enabled) => client.SdkCall("setAutoLogAppEventsEnabled", ("enabled", Flag(enabled)));

    public void SetAdvertiserTrackingEnabled(bool enabled) => client.SdkCall("setAdvertiserTrackingEnabled", ("enabled", Flag(enabled)));

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        var values = new List<KeyValuePair<string, object>>();
        if (valueToSum is { } sum)
            values.Add(new(ValueToSumParameter, (double)sum));
        foreach (var (key, value) in parameters ?? new Dictionary<string, object>())
            values.Add(new(key, Wire(value)));
        client.CustomEvent(logEvent, values);
    }

    public void LogPurchase(float logPurchase, string currency, IReadOnlyDictionary<string, object>? parameters)
    {
        var values = new List<KeyValuePair<string, object>> { new(ValueToSumParameter, (double)logPurchase), new("fb_currency", currency ?? "") };
        foreach (var (key, value) in parameters ?? new Dictionary<string, object>())
            values.Add(new(key, Wire(value)));
        client.CustomEvent(PurchaseEvent, values);
    }

    public void LogInWithReadPermissions(IEnumerable<string>? permissions, Action<FbLoginResult> callback) => LogIn("read", permissions, callback);

    public void LogInWithPublishPermissions(IEnumerable<string>? permissions, Action<FbLoginResult> callback) => LogIn("publish", permissions, callback);

    public void LogOut()
    {
        token = null;
        client.SdkCall("logOut");
    }

    /// <summary>A Graph API call: "/me" answers the signed-in user; everything else is not served by the stand-in.</summary>
    public void API(string query, FbHttpMethod method, Action<FbGraphResult> callback, IReadOnlyDictionary<string, string>? formData)
    {
        client.SdkCall("graphApi", ("query", query ?? ""), ("method", method.ToString()));
        FbGraphResult result;
        if ((query ?? "").Split('?')[0].TrimEnd('/') is "/me" or "me" && method == FbHttpMethod.GET)
        {
            result = CurrentAccessToken is { } current
                ? Answer<FbGraphResult>(new Dictionary<string, object> { ["id"] = current.UserId, ["name"] = DisplayName })
                : new FbGraphResult { Error = "An active access token must be used to query information about the current user." };
        }
        else
        {
            result = new FbGraphResult { Error = $"The stand-in SDK does not serve '{query}' ({method})." };
        }
        post(() => callback(result));
    }

    public void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<FbShareResult> callback)
    {
        client.SdkCall("shareLink", ("link", contentUrl?.ToString() ?? ""));
        Ask("share", "Share this link?", contentUrl?.ToString() ?? "", "Post", Options.Share, outcome => outcome switch
        {
            SocialOutcome.Success => AnswerWith(new Dictionary<string, object> { ["postId"] = RandomId() }, d => new FbShareResult
            {
                PostId = (string)d["postId"], ResultDictionary = d, RawResult = Raw(d),
            }),
            SocialOutcome.Cancel => new FbShareResult { Cancelled = true },
            _ => new FbShareResult { Error = "The link could not be shared." },
        }, callback);
    }

    public void AppRequest(string message, Action<FbAppRequestResult> callback)
    {
        client.SdkCall("appRequest", ("message", message ?? ""));
        Ask("invite", "Invite friends", message ?? "", "Send", Options.Invite, outcome => outcome switch
        {
            SocialOutcome.Success => AnswerWith(new Dictionary<string, object> { ["request"] = RandomId(), ["to"] = new List<object>() }, d => new FbAppRequestResult
            {
                RequestId = (string)d["request"], ResultDictionary = d, RawResult = Raw(d),
            }),
            SocialOutcome.Cancel => new FbAppRequestResult { Cancelled = true },
            _ => new FbAppRequestResult { Error = "The invitation could not be sent." },
        }, callback);
    }

    private void LogIn(string kind, IEnumerable<string>? permissions, Action<FbLoginResult> callback)
    {
        var granted = (permissions ?? []).ToList();
        client.SdkCall("logIn", ("permissions", kind), ("scope", string.Join(",", granted)));
        Ask("login", "Continue as " + DisplayName, "Halvessa will receive your public profile.", "Continue", Options.Login, outcome =>
        {
            switch (outcome)
            {
                case SocialOutcome.Success:
                    var userId = RandomId();
                    token = new AccessToken(Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant(), clock.GetUtcNow().AddDays(1), granted, userId);
                    // The raw answer names the user, never the token: the token is read from the result's record alone.
                    var data = new Dictionary<string, object> { ["user_id"] = userId, ["granted_permissions"] = string.Join(",", granted) };
                    return new FbLoginResult { AccessToken = token, ResultDictionary = data, RawResult = Raw(data) };
                case SocialOutcome.Cancel:
                    return new FbLoginResult { Cancelled = true };
                default:
                    return new FbLoginResult { Error = "The login failed." };
            }
        }, callback);
    }

    /// <summary>A sheet in a window, around which the game is hidden and shown again; the node's outcome elsewhere.</summary>
    private void Ask<T>(string name, string title, string message, string accept, SocialOutcome headless, Func<SocialOutcome, T> answer, Action<T> callback)
    {
        if (!Interactive)
        {
            var result = answer(headless);
            post(() => callback(result));
            return;
        }
        if (Sheet is not null)
        {
            var busy = answer(SocialOutcome.Error);
            post(() => callback(busy));
            return;
        }
        onHideUnity?.Invoke(false);
        Sheet = FacebookSheet.Show(name, title, message, accept, accepted =>
        {
            Sheet = null;
            onHideUnity?.Invoke(true);
            callback(answer(accepted ? SocialOutcome.Success : SocialOutcome.Cancel));
        });
    }

    private static T Answer<T>(Dictionary<string, object> data) where T : FbResult, new() => new() { ResultDictionary = data, RawResult = Raw(data) };

    private static T AnswerWith<T>(Dictionary<string, object> data, Func<Dictionary<string, object>, T> make) => make(data);

    private static string Raw(IReadOnlyDictionary<string, object> data) => JsonSerializer.Serialize(data);

    // Post and request ids are the network's 64-bit numbers, as text.
    private static string RandomId() => ((ulong)BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) >> 1).ToString(CultureInfo.InvariantCulture);

    private static long Flag(bool value) => value ? 1L : 0L;

    private static object Wire(object? value) => value switch
    {
        null => "",
        int or long or short or byte => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        float or double or decimal => Convert.ToDouble(value, CultureInfo.InvariantCulture),
        bool b => b ? 1L : 0L,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
