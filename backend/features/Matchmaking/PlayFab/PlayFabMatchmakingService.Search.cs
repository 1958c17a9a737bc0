/*
 * Passes a match search or its cancellation straight to the backend and turns the outcome into one
 * callback shape: true with a result, or false with an error text. Nothing is stored or retried
 * here, unlike the match reports that share this class.
 */
using System.Text.Json;
using Veltrane;

namespace Tarvik.Backend.Matchmaking.PlayFab;

// The opponent search: one call each, answered once.
public partial class PlayFabMatchmakingService
{
    public void FindMatch(Action<bool, object?>? callback, Dictionary<string, string> matchParams)
    {
        // A null dictionary throws to the caller, whereas a missing backend is reported through
        // the callback.
        ArgumentNullException.ThrowIfNull(matchParams);
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, "No backend service.");
            return;
        }
        // The parameters are copied, so the caller may change its dictionary afterwards.
        backend.ExecuteFunction(MatchmakingDefinedStrings.FindFunction, new FindMatchArguments { MatchParams = new Dictionary<string, string>(matchParams) },
            reply =>
            {
                // Stays null when parsing fails, so unreadable JSON, a JSON null and an empty
                // match id all end in the same failure callback.
                FoundMatch? found = null;
                try
                {
                    found = JsonSerializer.Deserialize<FoundMatch>(reply);
                }
                catch (JsonException e)
                {
                    Log.Error($"[Matchmaking] The search's reply cannot be read: {e.Message}");
                }
                if (found is null || string.IsNullOrEmpty(found.matchId))
                    callback?.Invoke(false, "The search's reply names no match.");
                else
                    callback?.Invoke(true, found);
            },
            error => callback?.Invoke(false, error));
    }

    public void CancelMatch(Action<bool, object?>? callback, Dictionary<string, string> cancelParams)
    {
        ArgumentNullException.ThrowIfNull(cancelParams);
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, "No backend service.");
            return;
        }
        // The reply's content is ignored; its arrival alone counts as confirmation.
        backend.ExecuteFunction(MatchmakingDefinedStrings.CancelFunction, new CancelMatchArguments { CancelParams = new Dictionary<string, string>(cancelParams) },
            _ => callback?.Invoke(true, null), error => callback?.Invoke(false, error));
    }
}
