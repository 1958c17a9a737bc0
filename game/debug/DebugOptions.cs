using System.ComponentModel;
using System.Globalization;
using System.Text.Json.Nodes;
using Project;
using Tarvik.Backend;
using UI.Windows;
using Tarvik.UI;
using Veltrane;

namespace Game.Debug;

/// <summary>
/// The debug options panel's container: cheats and test actions for testers, grouped by category (one partial file
/// each). Options that change the player's data for free call the server's debug functions, which a server started
/// without --debug refuses: against such a server they only log the refusal. One instance for the process, made
/// with the first start-up and registered with the panel; its fields keep the testers' inputs until the process ends.
/// </summary>
public sealed partial class DebugOptions : INotifyPropertyChanged
{
    public const string Tag = "[DebugOptions]";

    /// <summary>The minutes the free-chest and skillshot timers are forced to.</summary>
    public const int FreeChestMinutesToReset = 2;
    public const int SkillshotMinutesToReset = 2;

    private static DebugOptions? current;

    public static DebugOptions? Current => current;

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The container, made and registered with the panel on first use (again for a new engine).</summary>
    public static DebugOptions Ensure()
    {
        if (current is null || !ReferenceEquals(current.engine, Runtime.Engine.CurrentOrNull))
        {
            current = new DebugOptions { engine = Runtime.Engine.CurrentOrNull };
            Vendors.DebugPanel.DebugPanel.AddOptionContainer(current);
        }
        return current;
    }

    private Runtime.Engine? engine;

    /// <summary>Tells the panel's own listeners, then the property-changed listeners, that an option changed.</summary>
    private void Notify(string name)
    {
        Vendors.DebugPanel.DebugPanel.NotifyOptionChanged(name);
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
    }

    private static void Info(string text) => Runtime.Engine.Current.Log.Info(text);

    private static void Error(string text) => Runtime.Engine.Current.Log.Error(text);

    private static string Flag(bool value) => value ? "True" : "False";

    /// <summary>"Logs the result": the text followed by the success flag.</summary>
    private static Action<bool, object?> LogResult(string text) => (success, _) => Info(text + Flag(success));

    /// <summary>The waiting window shown at once; the returned action hides it.</summary>
    private static Action Waiting()
    {
        var waiting = Core.UI?.GetOrLoadWindow<WaitingWindow>();
        waiting?.Show(0f);
        return () =>
        {
            if (waiting is { IsAlive: true })
                waiting.Hide();
        };
    }

    /// <summary>"Requests a save".</summary>
    private static void RequestSave() => ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent { Force = false });

    /// <summary>"Shows the rewards" (with no chest when none is given).</summary>
    private static void ShowRewards(List<RewardData>? rewards, RewardData? chest = null) =>
        Utils.MoreUtils.ShowRewardsAnimation(rewards, chest, default);

    /// <summary>
    /// Calls a cloud function, hands the user data its reply carries to every feature and gives (success, reply
    /// text or error). Without a backend it fails at once.
    /// </summary>
    internal static void Call(string function, object? arguments, Action<bool, string> done, Func<string, string?>? userDataOf = null)
    {
        if (Core.GetService<IBackendService>() is not { } backend)
        {
            Error($"{Tag} No backend is running: {function} was not called.");
            done(false, "no backend");
            return;
        }
        backend.ExecuteFunction(function, arguments, reply =>
        {
            var userData = userDataOf is not null ? userDataOf(reply) : UserDataOf(reply);
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            done(true, reply);
        }, error =>
        {
            Info($"{Tag} {function} failed: {error}");
            done(false, error);
        });
    }

    private static string? UserDataOf(string reply)
    {
        try
        {
            return JsonNode.Parse(reply) is JsonObject node && node["userData"] is JsonObject data ? data.ToJsonString() : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
