using System.Globalization;
using Runtime.Content;
using Runtime.UI.Elements;
using Tarvik.Backend;
using Tarvik.Backend.Trophies;
using Veltrane;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Foldouts;

namespace Game.Debug;

/// <summary>
/// "Progression": the player's trophies, and buttons that move them on a debug server ("DebugProgressionAddTrophies"),
/// so a tester reaches the next venue (400 trophies) without playing there. The server's reply updates the game's
/// trophies; the venue's arena and tables follow at the next start, as after a long run of wins.
/// </summary>
[RegisteredType]
public sealed class ProgressionFoldout : ITesterGUIFoldout
{
    public const string AddTrophiesFunction = "DebugProgressionAddTrophies";

    /// <summary>The amounts the buttons move the trophies by, in their order.</summary>
    public static readonly int[] Amounts = [400, 100, -100];

    public string Name => "Progression";

    public void FillContent(IElementFactory factory)
    {
        var total = factory.AddLabel(TrophiesText());
        foreach (var amount in Amounts)
            factory.AddButton((amount > 0 ? "Add " : "Remove ") + Math.Abs(amount).ToString(CultureInfo.InvariantCulture) + " trophies", () => Move(amount, total));
    }

    private static string TrophiesText() => "Trophies: " + (Core.GetService<ITrophiesService>()?.TotalTrophies ?? 0).ToString(CultureInfo.InvariantCulture);

    private static void Move(int amount, Label total)
    {
        if (Core.GetService<IBackendService>() is not { } backend)
        {
            Log.Warning("[Progression] No backend is running: the trophies stay as they are.");
            return;
        }
        backend.ExecuteFunction(AddTrophiesFunction, new AddTrophiesArgs { amount = amount }, reply =>
        {
            if (!FunctionReplies.TryRead<object>(reply, out _, out var userData) || userData is null)
            {
                Log.Error($"[Progression] The reply to {AddTrophiesFunction} cannot be read.");
                return;
            }
            backend.UpdateLocalUserData(userData);
            total.text = TrophiesText();
            Log.Info($"[Progression] The server moved the trophies by {amount}: {TrophiesText()}.", Veltrane.FilteredLogger.Logger.DefaultPriority);
        }, error => Log.Warning($"[Progression] {AddTrophiesFunction} failed: {error} (the server answers it only with --tester)."));
    }

    /// <summary>The function's arguments.</summary>
    public sealed class AddTrophiesArgs
    {
        public int amount { get; set; }
    }
}
