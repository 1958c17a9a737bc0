using HttpMethod = Veltrane.Plugins.Social.HttpMethod;

namespace Veltrane.Facebook;

/// <summary>The social network's SDK as the framework's modules use it: app events, purchases, login, Graph API
/// calls, link sharing and invites. Members added after the first form have bodies that do nothing, so fakes keep
/// compiling.</summary>
[ServiceIdentifyingType]
public interface IFacebookService : ICoreService
{
    event Action? SdkInitialized
    {
        add { }
        remove { }
    }

    /// <summary>A view of the social network is about to cover the game.</summary>
    event Action? ViewWillShow
    {
        add { }
        remove { }
    }

    /// <summary>The game is visible again.</summary>
    event Action? ViewClosed
    {
        add { }
        remove { }
    }

    bool IsSdkInitialized => false;

    bool IsLoggedIn => false;

    void InitializeSdk()
    {
    }

    void FacebookLogin(IReadOnlyList<string> permissions, Action<ILoginResult>? callback) => FacebookLogin(permissions, true, callback);

    void FacebookLogin(IReadOnlyList<string> permissions, bool readPermission, Action<ILoginResult>? callback)
    {
    }

    void FacebookLogout()
    {
    }

    void LogEvent(string logEventName);

    /// <param name="valueToSum">The amount the network sums over the event, or none.</param>
    void LogEvent(string logEventName, float? valueToSum, IDictionary<string, object>? parameters);

    void LogPurchase(float purchaseValue, string currency) => LogPurchase(purchaseValue, currency, null);

    void LogPurchase(float purchaseValue, string currency, IDictionary<string, object>? parameters)
    {
    }

    void LogLevelEvent(int level)
    {
    }

    void LogCompletedTutorial(string contentId, bool success)
    {
    }

    void LogSpentCreditsEvent(string contentId, string contentType, float totalValue)
    {
    }

    void GraphApiCall(string query, HttpMethod httpMethod, Action<IGraphApiResult>? callback) =>
        GraphApiCall(query, httpMethod, new Dictionary<string, string>(), callback);

    /// <summary>With a web form's fields.</summary>
    void GraphApiCall(string query, HttpMethod httpMethod, Web.UrlEncodedPayload form, Action<IGraphApiResult>? callback)
    {
    }

    void GraphApiCall(string query, HttpMethod httpMethod, IReadOnlyDictionary<string, string> formData, Action<IGraphApiResult>? callback)
    {
    }

    void ShareLink(Uri link, Action<IShareResult>? callback)
    {
    }

    void Invite(string message, Action<IInviteResult>? callback)
    {
    }
}
