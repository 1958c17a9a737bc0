namespace Halvessa;

/// <summary>
/// The showcase: one demo or capture of a part of the game (<see cref="ShowcaseOptions"/>), shown through the game's
/// own composition with the game's options, so it starts, logs, saves and ends as the game does.
/// </summary>
public static class Showcase
{
    public static int Main(string[] args) => CommandLine.Run(() => ShowcaseOptions.Parse(args), ShowcaseOptions.Usage,
        options => options.Game.Help || options.Mode is not { } mode
            ? CommandLine.Help(ShowcaseOptions.Usage, ShowcaseOptions.LevelOptions)
            : Program.Run(options.Game, mode));
}
