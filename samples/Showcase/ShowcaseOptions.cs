/*
 * Splits the showcase's arguments into one run mode and the options of the game's run that shows
 * it. Parse looks each argument up in the Modes table: a hit calls the entry's handler to build
 * the RunMode, and the rest goes on, in its order, to AppOptions.Parse. Refusal then holds the
 * chosen mode against the parsed options, which is why it comes last. The same table feeds the
 * help text and the error for a missing mode, so a new mode needs an entry here, and a case in
 * Refusal only if it clashes with an option in a way of its own.
 */
namespace Halvessa;

/// <summary>
/// The showcase's command line: one mode, a demo or a capture (each an entry of <see cref="Modes"/> naming its
/// handler), and the game's own options (<see cref="AppOptions"/>) for the run that shows it.
/// </summary>
public sealed record ShowcaseOptions(RunMode? Mode, AppOptions Game)
{
    /// <summary>
    /// Value is the placeholder the help shows for the mode's argument, null when it takes none;
    /// Parse reads a further argument only when it is not null. Handler receives the text read,
    /// which the modes without a value ignore.
    /// </summary>
    private sealed record Entry(string? Value, string Help, Func<string, RunMode> Handler);

    /// <summary>
    /// Names match by ordinal comparison, so "--Course" is no mode and goes to the game's parser.
    /// Refusal repeats some of these keys as literals: rename them in both places.
    /// </summary>
    private static readonly Dictionary<string, Entry> Modes = new(StringComparer.Ordinal)
    {
        ["--course"] = new(null, "show the course scene; with an unreachable --backend, the no-internet overlay over it", _ => Scenes.Course()),
        ["--level"] = new("NAME", "show the level content/Resources/Levels/NAME with a ball to putt (drag back from the ball and release)", Scenes.Level),
        ["--ui-demo"] = new(null, "show the UI demo panel; its recorded input script plays unless --input-script is given", _ => Scenes.UI()),
        ["--states-demo"] = new(null, $"start in a boot state showing the loading window for {StatesDemo.BootFrames} frames, then an empty main state", _ => Scenes.States()),
        ["--widgets-demo"] = new(null, "show the shared widgets (rankings, threshold and nested scroll lists, tabs, badges, buttons, loops, the coin burst); its recorded input works them unless --input-script is given", _ => Scenes.Widgets()),
        ["--windows-demo"] = new(null, "show a window and a modal over it from content/Resources/Windows; its recorded input closes the modal unless --input-script is given", _ => Scenes.Windows()),
        ["--model-demo"] = new(null, "show body_f dressed and playing Idle, beside an overlay camera's render texture of the same model", _ => Scenes.Model()),
        ["--characters-demo"] = new(null, "show the menu character (a cap over short hair) turned 90 degrees by a scripted drag, beside a 1024x1024 \"profileViewCharacterOwn\" preview texture", _ => Scenes.Characters()),
        ["--downloads-demo"] = new(null, "download the Canyon arena pack and an offer picture from the backend with a progress bar, then show them", _ => Scenes.Downloads()),
        ["--camera-demo"] = new(null, "show the Forest arena through the menu camera: an intro flight, then the main page's framing with a sign, a coin and a bat", _ => Scenes.Camera()),
        ["--store-demo"] = new(null, $"show the store's purchase sheet for the big token pack ({StoreDemo.ProductId}): its name, price text, Buy and Cancel", _ => Scenes.Store()),
        ["--social-sheet"] = new(null, "open the social network's login sheet over the game once its SDK has started (Continue as Halvessa Player, Continue and Cancel)", _ => Scenes.SocialSheet()),
        ["--consent-dialog"] = new(null, "open the consent-management dialog over the game once the start-up has asked for consent: one switch per outside service, the first switched on, Save and Close (the answer is kept in the data folder)", _ => Scenes.ConsentDialog()),
        ["--link-conflict-demo"] = new(null, "start on a temporary data folder and a seeded --debug server where linking game services meets another account: the conflict dialog shows", _ => Scenes.LinkConflict()),
        ["--match-capture"] = new("MOMENT", "with --match and --screenshot: capture and check the opening's fly-through (halfway, the flag in view), round-start (the ball in view), podium (against two bots, the ball holed at once: the counted-up results over the three dressed places) or skillshot-rest (the skillshot level played as a free skillshot entry, the ball resting inside the 300 ring)", Scenes.Match),
        ["--skillshot-page"] = new(null, "skip a new profile's tutorial, report a free skillshot entry at 300 points without playing it and open the skillshot page after it, whose win window claims reward 0; with --screenshot the settled page is taken and checked", _ => Scenes.SkillshotPage()),
    };

    /// <summary>The options that take a level, as the help names them.</summary>
    public const string LevelOptions = "--level NAME, --match LEVEL";

    /// <summary>
    /// Put together on each read from the table and the game's own listing, so the help follows a
    /// changed entry without an edit here.
    /// </summary>
    public static string Usage =>
        "usage: dotnet run --project samples/Showcase -- MODE [options]\n" +
        "modes (give one):\n" +
        CommandLine.Lines(Modes.Select(m => (m.Key, m.Value.Value, m.Value.Help))) + "\n" +
        "options of the game's run (dotnet run --project app -- --help):\n" +
        CommandLine.Lines(AppOptions.Listing);

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> saying what is wrong. Without a mode only --help is taken.</summary>
    public static ShowcaseOptions Parse(IReadOnlyList<string> args)
    {
        // A list, not a single slot, so that the error can name the modes that collide. The same
        // mode given twice counts as two and is refused as well.
        var chosen = new List<(string Option, string Value, RunMode Mode)>();
        var game = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (!Modes.TryGetValue(args[i], out var entry))
            {
                game.Add(args[i]);
                continue;
            }
            var option = args[i];
            // The index goes by reference so that the loop resumes after the value: in "--level
            // NAME", NAME must not come round again as an argument for the game.
            var value = entry.Value is null ? "" : CommandLine.Value(args, ref i, entry.Value);
            // The handler runs before any check has passed, so it may only describe the run; the
            // scenes do their work in the delegates of the RunMode, called later.
            chosen.Add((option, value, entry.Handler(value)));
        }
        // Parsed before the modes are counted, because whether a missing mode is an error depends
        // on Help.
        var options = AppOptions.Parse(game);
        if (chosen.Count > 1)
            throw new FormatException($"{string.Join(" and ", chosen.Select(c => c.Option))} show different screens: give one of them.");
        // "--help" alone gives a null Mode, which Showcase.Main answers with the usage text.
        if (chosen.Count == 0)
            return options.Help ? new ShowcaseOptions(null, options) : throw new FormatException($"Give a mode: one of {string.Join(", ", Modes.Keys)}.");
        var (name, moment, mode) = chosen[0];
        // The cases are tried from the top: "--course --match X" falls to the general one, since
        // Scenes.Screen sets PlaysGame to false, while a mode with its own case gets the more
        // exact message.
        if (Refusal(name, moment, mode, options) is { } refusal)
            throw new FormatException(refusal);
        return new ShowcaseOptions(mode, options);
    }

    /// <summary>Why the mode cannot run with these options of the game, or null.</summary>
    private static string? Refusal(string name, string value, RunMode mode, AppOptions game) => name switch
    {
        "--match-capture" when game.Match is null || game.Screenshot is null || !MatchCapture.Moments.Contains(value) =>
            $"--match-capture needs --match and --screenshot, and one of: {string.Join(", ", MatchCapture.Moments)}.",
        "--skillshot-page" when game.Match is not null => "--skillshot-page plays the game's own flow to the menu, which --match replaces: give one of them.",
        "--link-conflict-demo" when game.DataDir is not null || game.Backend is not null => "--link-conflict-demo makes its own data folder and server: drop --data-dir and --backend.",
        _ when game.Match is not null && !mode.PlaysGame => $"--match plays the game's own flow, which {name} replaces: give one of them.",
        _ => null,
    };
}
