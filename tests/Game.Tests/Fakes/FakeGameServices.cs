/*
 * Gives tests control over platform sign-in, store purchases and app links without a real
 * platform. Sign-in takes two steps: LogIn only counts the attempt, and FinishSignIn later sets
 * the state and raises the matching event. A purchase is recorded and answered within the same
 * call. A link arrives either through the static StartLink, read as AppLink, or through Open,
 * which raises the event; both wrap the text in a Link that parses it.
 */
using Tarvik.Backend;
using Tarvik.Backend.StorePurchase;
using Veltrane.AppLinks;
using Veltrane.GameServices;

namespace Game.Tests.Fakes;

/// <summary>The platform sign-in: signed in or not as the test says, a sign-in that the test ends.</summary>
public sealed class FakeGameServices : FakeFeature, IGameServicesService
{
    public bool SignedIn;
    public int SignIns;

    public event Action? LogInSuccessful;
    public event Action? LogInFailed;
    /// <summary>
    /// The empty accessors satisfy the interface and drop the handler, so this event is never
    /// raised.
    /// </summary>
    public event Action? GetAchievementsSuccessful { add { } remove { } }
    public event Action? GetAchievementsFailed { add { } remove { } }

    public bool IsLoggedIn => SignedIn;
    public string DisplayName => "Player";
    public string PlayerID => "g1";

    public void LogIn() => SignIns++;

    public void FinishSignIn(bool success)
    {
        // The state changes before the event, so a handler that reads IsLoggedIn sees the new
        // value.
        SignedIn = success;
        if (success)
            LogInSuccessful?.Invoke();
        else
            LogInFailed?.Invoke();
    }

    public bool IsAchievementReached(string achievementId) => false;
    public void ReportAchievement(string achievementId, double percent) { }
    public void ResetAchievements() { }
    public void ShowAchievements() { }
    public void GetAchievements() { }
    public void ReportScore(long score, string leaderboardId) { }
    public void GetWorldRank(string leaderboard) { }
    public void ShowLeaderboards(TimeScope timeScope) { }
}

/// <summary>The store's purchase flow: records products, answers success with no rewards.</summary>
public sealed class FakeBackendStoreService : FakeFeature, IBackendStoreService
{
    public List<string> Bought { get; } = new();

    public void PurchaseItemForRealMoney(string productId, Action<bool, List<RewardData>?>? callback)
    {
        Bought.Add(productId);
        // The reward list is empty rather than null, and the callback runs before this method
        // returns.
        callback?.Invoke(true, []);
    }
}

/// <summary>App links: <see cref="StartLink"/> is the link the game "started by" (set before the framework starts).</summary>
public sealed class FakeAppLinksService : FakeFeature, IAppLinksService
{
    /// <summary>
    /// Static, so the value outlives the instance and stays until it is set again; null means no
    /// link.
    /// </summary>
    public static string? StartLink { get; set; }

    /// <summary>
    /// Each read builds a new Link, so compare links by content and not by reference.
    /// </summary>
    public IAppLink? AppLink => StartLink is null ? null : new Link(StartLink);

    public event Action<IAppLink, AppOpenTrigger>? AppOpenedWithAppLink;

    public void Open(string link) => AppOpenedWithAppLink?.Invoke(new Link(link), AppOpenTrigger.BackFromBackground);

    private sealed class Link(string text) : IAppLink
    {
        /// <summary>
        /// Uri parses as an absolute address here and throws on text that is not one.
        /// </summary>
        private readonly Uri uri = new(text);

        public string Domain => uri.Host;

        public string FullPath => text;

        public string RawQuery => uri.Query;

        public Veltrane.PropertyTree ParsedQuery
        {
            get
            {
                var tree = new Veltrane.PropertyTree();
                // For "?a=1&b=x%20y&c" the pairs are a = "1", b = "x y" and c = "". Empty pieces,
                // as from "&&", are skipped.
                foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
                {
                    // The limit of 2 keeps later equals signs in the value: "t=a=b" gives t =
                    // "a=b". Decoding comes after both splits, so an encoded & or = does not cut a
                    // pair.
                    var parts = pair.Split('=', 2);
                    tree.AddOrUpdateProperty(Uri.UnescapeDataString(parts[0]), parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : "");
                }
                return tree;
            }
        }
    }
}
