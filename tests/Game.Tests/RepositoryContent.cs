using System.Runtime.CompilerServices;
using Runtime;

namespace Game.Tests;

/// <summary>Engines over the repository's content folder (found from this file's path, so any build output works),
/// with the game's types registered, and a list that collects the errors they log.</summary>
public static class RepositoryContent
{
    public static string Root { get; } = Path.GetFullPath(Path.Combine(Here(), "..", "..", "content"));

    public static string LevelsFolder => Path.Combine(Root, "Resources", "Levels");

    public static Engine Engine(out List<string> errors)
    {
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = Root,
            PersistentDataRoot = Path.Combine(Path.GetTempPath(), "halvessa-tests", "unused-" + Guid.NewGuid().ToString("N")),
        });
        var logged = new List<string>();
        engine.Log.Logged += e =>
        {
            if (e.Type is Runtime.Logging.LogType.Error or Runtime.Logging.LogType.Exception)
                logged.Add(e.Message);
        };
        errors = logged;
        GameTypes.Register(engine);
        return engine;
    }

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
