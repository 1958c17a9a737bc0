/*
 * Picks one benchmark by the first command-line argument and hands it the rest. The benchmark's
 * return value becomes the process's exit code. A new benchmark needs only a static method that
 * takes the arguments and returns an int, and an entry in the table, from which the usage line is
 * built too.
 */
namespace Bench;

/// <summary>Prints the figures we track. Each mode is one benchmark; none asserts anything.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Modes = new(StringComparer.OrdinalIgnoreCase)
    {
        // One line per benchmark: "name" => Class.Run,
        ["cascade"] = CascadeBench.Run,
        ["server"] = ServerBench.Run,
        ["server-memory"] = ServerMemoryBench.Run,
        ["server-scale"] = ServerScaleBench.Run,
        ["frame"] = FrameBench.Run,
        ["content"] = ContentBench.Run,
        ["prefs"] = PrefsBench.Run,
        ["json"] = JsonBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["data"] = DataBench.Run,
        ["characters"] = CharacterBench.Run,
        ["audio"] = AudioBench.Run,
        ["ai-power"] = AiPowerTable.Run,
        ["ai-plan"] = AiPlanBench.Run,
        ["packs"] = PacksBench.Run,
        ["match"] = RealMatchBench.Run,
        ["match-core"] = MatchBench.Run,
        ["cloudsave"] = CloudSaveBench.Run,
        ["startup"] = StartupBench.Run,
        ["widgets"] = WidgetsBench.Run,
        ["pubsub"] = PubSubBench.Run,
        ["flyin"] = FlyInBench.Run,
        ["elements"] = ElementsBench.Run,
        ["tester"] = TesterBench.Run,
        ["chests"] = ChestsBench.Run,
        ["shop"] = ShopBench.Run,
        ["battle-pass"] = BattlePassBench.Run,
        ["video"] = VideoBench.Run,
        ["gif"] = GifBench.Run,
    };

    public static int Main(string[] args)
    {
        // A missing or unknown name prints the sorted mode names to standard error and exits with
        // 2; case does not matter.
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: dotnet run -c Release --project bench -- <{string.Join("|", Modes.Keys.Order())}>");
            return 2;
        }
        // The mode's name is cut off: "pubsub 100" reaches PubSubBench.Run as just "100".
        return run(args[1..]);
    }
}
