using Runtime;
using Runtime.Content;

namespace Bench;

/// <summary>The headless engine the screen benches measure: the repository's content and the game's types, its data kept apart per run.</summary>
public static class BenchEngine
{
    public static string ContentRoot() =>
        FolderContentSource.FindRoot(AppContext.BaseDirectory) ?? FolderContentSource.FindRoot(Environment.CurrentDirectory)
        ?? throw new InvalidOperationException("No content folder above the bench.");

    public static Engine Game(string name, int seed = 0, string? content = null)
    {
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = content ?? ContentRoot(),
            Headless = true,
            Seed = seed,
            PersistentDataRoot = Path.Combine(Path.GetTempPath(), "halvessa-bench", name + "-" + Environment.ProcessId),
        });
        global::Game.GameTypes.Register(engine);
        return engine;
    }
}
