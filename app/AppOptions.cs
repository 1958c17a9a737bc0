using System.Globalization;

namespace Halvessa;

/// <summary>The command line of the game. Each option is one entry of <see cref="Options"/>; add new ones there.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? InputScript { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Help { get; init; }

    /// <summary>Show the UI demo panel instead of the game.</summary>
    public bool UIDemo { get; init; }

    /// <summary>Show the course scene with its mirror check instead of the game.</summary>
    public bool Course { get; init; }

    /// <summary>With an input script: take the screenshot at the frame that plays this line of it.</summary>
    public int? ScreenshotLine { get; init; }

    /// <summary>Show this level of content/Resources/Levels with a ball to putt instead of the course.</summary>
    public string? Level { get; init; }

    /// <summary>Start the framework's state machine in a boot state with a loading window, then an empty main state.</summary>
    public bool StatesDemo { get; init; }

    /// <summary>Show a standard window and a modal over it from their templates; the recorded script closes the modal.</summary>
    public bool WindowsDemo { get; init; }

    public bool WidgetsDemo { get; init; }

    /// <summary>Show a dressed, animated character model beside its render-texture preview.</summary>
    public bool ModelDemo { get; init; }

    /// <summary>Show the menu character from the factory, turned by a scripted drag, beside a character preview texture.</summary>
    public bool CharactersDemo { get; init; }

    /// <summary>Download the Canyon arena pack and an offer picture from the backend, then show both.</summary>
    public bool DownloadsDemo { get; init; }

    /// <summary>Show the Forest arena through the menu camera: its intro flight, then the main page's framing.</summary>
    public bool CameraDemo { get; init; }

    /// <summary>Draw collider outlines and contacts over the scene.</summary>
    public bool PhysicsDebug { get; init; }

    /// <summary>Hand the links the game opens (store pages, the feedback mail) to the desktop; off so tests never open a browser.</summary>
    public bool OpenUrls { get; init; }

    /// <summary>Fade the menu music in and click every 60 frames and on each press.</summary>
    public bool SoundCheck { get; init; }

    /// <summary>Record everything the game mixes into this 32-bit float WAV file.</summary>
    public string? AudioCapture { get; init; }

    /// <summary>The backend to use instead of starting one in this process.</summary>
    public string? Backend { get; init; }

    /// <summary>Treat the internet as unreachable: the connection is not probed.</summary>
    public bool Offline { get; init; }

    /// <summary>Record every match with the replay tool.</summary>
    public bool ReplayRecord { get; init; }

    /// <summary>Play matches back from the replay of this name.</summary>
    public string? ReplayPlay { get; init; }

    /// <summary>Start a one-round standard match on this level instead of the tutorial or the menu.</summary>
    public string? Match { get; init; }

    /// <summary>With --match and --screenshot: the moment of the opening to capture and check.</summary>
    public string? MatchCapture { get; init; }

    /// <summary>A new profile past its tutorial reports a free skillshot entry at 300 points and opens the page after it, whose reward is claimed.</summary>
    public bool SkillshotPage { get; init; }

    /// <summary>Start as if opened through this link (halvessa://...).</summary>
    public string? AppLink { get; init; }
    /// <summary>The persistent-data folder (preferences, device id, the embedded server's database); runs that share it share the account.</summary>
    public string? DataDir { get; init; }

    /// <summary>What the game-services stand-in's sign-in reports: "success", "cancel" or "error".</summary>
    public string GameServices { get; init; } = "success";

    /// <summary>What every ad of the stand-in network ends with: "finished", "failed", "canceled", "nofill" or "off".</summary>
    public string Ads { get; init; } = "finished";

    /// <summary>The remote-configuration handler's full type name for this run, or null for the packed one.</summary>
    public string? RemoteConfigHandler { get; init; }

    /// <summary>What the stand-in consent SDK answers a player who has not decided: "granted", "denied" or "unasked" (never answers); null keeps the packed answer (denied).</summary>
    public string? Consent { get; init; }

    /// <summary>Open the consent-management dialog over the game once the start-up has asked for consent.</summary>
    public bool ConsentDialog { get; init; }

    /// <summary>The install's conversion the stand-in attribution SDK reports: "organic" or a media source; null keeps the packed one (organic).</summary>
    public string? Attribution { get; init; }

    /// <summary>What every purchase of the stand-in store ends with ("finished", "failed", "canceled"); null: the
    /// player chooses on the purchase sheet in a window, and purchases finish headless.</summary>
    public string? Store { get; init; }

    /// <summary>Show the store's purchase sheet for the big token pack.</summary>
    public bool StoreDemo { get; init; }

    /// <summary>Start on a fresh data folder where linking game services meets another account with data, so the conflict dialog shows.</summary>
    public bool LinkConflictDemo { get; init; }

    private sealed record Option(string? Value, string Help, Func<AppOptions, string, AppOptions> Apply);

    private static readonly Dictionary<string, Option> Options = new(StringComparer.Ordinal)
    {
        ["--headless"] = new(null, "run without a window, GPU or sound device", (o, _) => o with { Headless = true }),
        ["--frames"] = new("N", "stop after N frames", (o, v) => o with { Frames = Count(v, "--frames", 0) }),
        ["--screenshot"] = new("FILE", "save the last frame as a PNG (with --frames; fails on a blank frame)", (o, v) => o with { Screenshot = v }),
        ["--input-script"] = new("FILE", "replay recorded input: one \"FRAME EVENT ARGS\" per line, and \"wait state|window|event NAME [SECONDS]\" lines", (o, v) => o with { InputScript = v }),
        ["--screenshot-line"] = new("N", "with --input-script and --screenshot: capture the frame that plays line N of the script", (o, v) => o with { ScreenshotLine = Count(v, "--screenshot-line", 1) }),
        ["--course"] = new(null, "show the course scene instead of the game", (o, _) => o with { Course = true }),
        ["--width"] = new("PIXELS", "window width (default 1280)", (o, v) => o with { Width = Count(v, "--width", 1) }),
        ["--height"] = new("PIXELS", "window height (default 720)", (o, v) => o with { Height = Count(v, "--height", 1) }),
        ["--ui-demo"] = new(null, "show the UI demo panel; its recorded input script plays unless --input-script is given", (o, _) => o with { UIDemo = true }),
        ["--level"] = new("NAME", "show the level content/Resources/Levels/NAME with a ball to putt (drag back from the ball and release)", (o, v) => o with { Level = v }),
        ["--states-demo"] = new(null, $"start in a boot state showing the loading window for {Halvessa.StatesDemo.BootFrames} frames, then an empty main state", (o, _) => o with { StatesDemo = true }),
        ["--widgets-demo"] = new(null, "show the shared widgets (rankings, threshold and nested scroll lists, tabs, badges, buttons, loops, the coin burst); its recorded input works them unless --input-script is given", (o, _) => o with { WidgetsDemo = true }),
        ["--windows-demo"] = new(null, "show a window and a modal over it from content/Resources/Windows; its recorded input closes the modal unless --input-script is given", (o, _) => o with { WindowsDemo = true }),
        ["--model-demo"] = new(null, "show body_f dressed and playing Idle, beside an overlay camera's render texture of the same model", (o, _) => o with { ModelDemo = true }),
        ["--characters-demo"] = new(null, "show the menu character (a cap over short hair) turned 90 degrees by a scripted drag, beside a 1024x1024 \"profileViewCharacterOwn\" preview texture", (o, _) => o with { CharactersDemo = true }),
        ["--downloads-demo"] = new(null, "download the Canyon arena pack and an offer picture from the backend with a progress bar, then show them", (o, _) => o with { DownloadsDemo = true }),
        ["--camera-demo"] = new(null, "show the Forest arena through the menu camera: an intro flight, then the main page's framing with a sign, a coin and a bat", (o, _) => o with { CameraDemo = true }),
        ["--open-urls"] = new(null, "let the game open links and the feedback mail in the desktop's browser and mail program", (o, _) => o with { OpenUrls = true }),
        ["--physics-debug"] = new(null, "draw collider outlines (triggers yellow) and contacts over the scene", (o, _) => o with { PhysicsDebug = true }),
        ["--backend"] = new("URL", $"use the backend at URL instead of starting one in this process (or set {Halvessa.Backend.AddressVariable})", (o, v) => o with { Backend = v }),
        ["--offline"] = new(null, "treat the internet as unreachable (the connection is not probed)", (o, _) => o with { Offline = true }),
        ["--replay-record"] = new(null, "record every match; the recording is kept under Replays/ of the data folder (Escape leaves, S slows the game, Backspace is back)", (o, _) => o with { ReplayRecord = true }),
        ["--replay-play"] = new("NAME", "play matches back from the recorded replay NAME (of the replay settings or kept under Replays/)", (o, v) => o with { ReplayPlay = v }),
        ["--match"] = new("LEVEL", "start a one-round standard match on LEVEL (Forest02, say) instead of the tutorial or the menu", (o, v) => o with { Match = v }),
        ["--match-capture"] = new("MOMENT", "with --match and --screenshot: capture and check the opening's fly-through (halfway, the flag in view), round-start (the ball in view) podium (against two bots, the ball holed at once: the counted-up results over the three dressed places) or skillshot-rest (the skillshot level played as a free skillshot entry, the ball resting inside the 300 ring)", (o, v) => o with { MatchCapture = v }),
        ["--skillshot-page"] = new(null, "skip a new profile's tutorial, report a free skillshot entry at 300 points without playing it and open the skillshot page after it, whose win window claims reward 0; with --screenshot the settled page is taken and checked", (o, _) => o with { SkillshotPage = true }),
        ["--app-link"] = new("URL", "start as if the game was opened through the link URL (halvessa://open?openPage=events)", (o, v) => o with { AppLink = v }),
        ["--data-dir"] = new("DIR", "keep the preferences, the device id and the embedded server's data in DIR; runs that share DIR share the account", (o, v) => o with { DataDir = v }),
        ["--game-services"] = new("OUTCOME", "what the game-services sign-in reports: success (default), cancel or error", (o, v) => o with { GameServices = Outcome(v) }),
        ["--ads"] = new("OUTCOME", "what the stand-in ads end with: finished (default), failed, canceled, nofill (the network has none) or off (no ads for this player)", (o, v) => o with { Ads = AdsOutcome(v) }),
        ["--remote-config-handler"] = new("HANDLER", "for this run, bring remote diffs through web (the web configurator), web-firebase (merged with Firebase's) or firebase (Firebase's only) instead of the game's own merge", (o, v) => o with { RemoteConfigHandler = Handler(v) }),
        ["--consent"] = new("ANSWER", "what an undecided player answers the consent question with: granted, denied (default) or unasked (never answers); a player who decided keeps the decisions in the data folder", (o, v) => o with { Consent = ConsentAnswer(v) }),
        ["--consent-dialog"] = new(null, "open the consent-management dialog over the game once the start-up has asked for consent: one switch per outside service, the first switched on, Save and Close (the answer is kept in the data folder)", (o, _) => o with { ConsentDialog = true }),
        ["--attribution"] = new("SOURCE", "the install's conversion the attribution stand-in reports: organic (default) or a media source (letters, digits, '_', '-', '.')", (o, v) => o with { Attribution = MediaSource(v) }),
        ["--store"] = new("OUTCOME", "what the stand-in store's purchases end with: finished, failed or canceled (default: the player chooses on the purchase sheet; finished headless)", (o, v) => o with { Store = StoreOutcome(v) }),
        ["--store-demo"] = new(null, $"show the store's purchase sheet for the big token pack ({Halvessa.StoreDemo.ProductId}): its name, price text, Buy and Cancel", (o, _) => o with { StoreDemo = true }),
        ["--link-conflict-demo"] = new(null, "start on a temporary data folder and a seeded --debug server where linking game services meets another account: the conflict dialog shows", (o, _) => o with { LinkConflictDemo = true }),
        ["--sound-check"] = new(null, "fade the menu music in and play the button click every 60 frames and on each press", (o, _) => o with { SoundCheck = true }),
        ["--audio-capture"] = new("FILE", "record everything the game mixes into FILE (a 32-bit float stereo WAV)", (o, v) => o with { AudioCapture = v }),
        ["--help"] = new(null, "print this help, the levels and the data folder (also -h)", (o, _) => o with { Help = true }),
    };

    /// <summary>Other spellings of options.</summary>
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal) { ["-h"] = "--help" };

    public static string Usage =>
        "usage: dotnet run --project app -- [options]\n" +
        string.Join("\n", Options.Select(p => $"  {(p.Key + " " + p.Value.Value).TrimEnd(),-24} {p.Value.Help}"));

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = Aliases.GetValueOrDefault(args[i], args[i]);
            if (!Options.TryGetValue(name, out var option))
                throw new FormatException($"Unknown option '{args[i]}'.");
            var value = "";
            if (option.Value is not null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{args[i]} needs a value: {args[i]} {option.Value}.");
                value = args[++i];
            }
            options = option.Apply(options, value);
        }
        var scenes = new[] { (options.UIDemo, "--ui-demo"), (options.Level is not null, "--level"), (options.StatesDemo, "--states-demo"), (options.WindowsDemo, "--windows-demo"), (options.WidgetsDemo, "--widgets-demo"), (options.ModelDemo, "--model-demo"), (options.CharactersDemo, "--characters-demo"), (options.DownloadsDemo, "--downloads-demo"), (options.CameraDemo, "--camera-demo"), (options.StoreDemo, "--store-demo"), (options.Course, "--course") }
            .Where(s => s.Item1).Select(s => s.Item2).ToList();
        if (scenes.Count > 1)
            throw new FormatException($"{string.Join(" and ", scenes)} show different screens: give one of them.");
        if (options.MatchCapture is not null && (options.Match is null || options.Screenshot is null || !Halvessa.MatchCapture.Moments.Contains(options.MatchCapture)))
            throw new FormatException($"--match-capture needs --match and --screenshot, and one of: {string.Join(", ", Halvessa.MatchCapture.Moments)}.");
        if (options.Match is not null && scenes.Count > 0)
            throw new FormatException($"--match plays the game's own flow, which {scenes[0]} replaces: give one of them.");
        if (options.SkillshotPage && (options.Match is not null || scenes.Count > 0))
            throw new FormatException($"--skillshot-page plays the game's own flow to the menu, which {(options.Match is not null ? "--match" : scenes[0])} replaces: give one of them.");
        if (options.LinkConflictDemo && (options.DataDir is not null || options.Backend is not null))
            throw new FormatException("--link-conflict-demo makes its own data folder and server: drop --data-dir and --backend.");
        if (options.Screenshot is not null && options.Headless)
            throw new FormatException("--screenshot needs the window: drop --headless (under CI, run it with xvfb-run).");
        if (options.Screenshot is not null && options.Frames is not > 0 && options.ScreenshotLine is null)
            throw new FormatException("--screenshot needs --frames N with N at least 1 (or --screenshot-line N with --input-script): the frame to capture.");
        if (options.ScreenshotLine is not null && (options.InputScript is null || options.Screenshot is null))
            throw new FormatException("--screenshot-line needs --input-script and --screenshot.");
        return options;
    }

    private static string Outcome(string value) => value is "success" or "cancel" or "error"
        ? value
        : throw new FormatException($"--game-services takes success, cancel or error, not '{value}'.");

    private static string Handler(string value) => value.Trim().ToLowerInvariant() switch
    {
        "web" => "Veltrane.WebConfigurator.WebConfiguratorRemoteConfigHandler",
        "web-firebase" => "Veltrane.WebConfigurator.WebConfiguratorAndFirebaseRemoteConfigHandler",
        "firebase" => "Veltrane.Firebase.FirebaseRemoteConfigHandler",
        _ => throw new FormatException($"--remote-config-handler takes web, web-firebase or firebase, not '{value}'."),
    };

    private static string ConsentAnswer(string value)
    {
        try
        {
            return Vendors.Consent.ConsentSettings.ParseAnswer(value).ToString().ToLowerInvariant();
        }
        catch (ArgumentException)
        {
            throw new FormatException($"--consent takes granted, denied or unasked, not '{value}'.");
        }
    }

    private static string MediaSource(string value) =>
        value.Length is > 0 and <= 64 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
            ? value
            : throw new FormatException($"--attribution takes organic or a media source of up to 64 letters, digits, '_', '-' or '.', not '{value}'.");

    private static string AdsOutcome(string value) => Vendors.Ads.AdsOptions.ParseOutcome(value) is not null
        ? value.Trim().ToLowerInvariant()
        : throw new FormatException($"--ads takes finished, failed, canceled, nofill or off, not '{value}'.");

    private static string StoreOutcome(string value) => Vendors.Store.StoreOutcomes.Parse(value) is { } outcome
        ? outcome.ToString().ToLowerInvariant()
        : throw new FormatException($"--store takes finished, failed or canceled, not '{value}'.");

    private static int Count(string value, string name, int min) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n
            : throw new FormatException($"{name} takes a whole number from {min}, not '{value}'.");
}
