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

    /// <summary>With an input script: take the screenshot at the frame that plays this line of it.</summary>
    public int? ScreenshotLine { get; init; }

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

    /// <summary>Start as if opened through this link (halvessa://...).</summary>
    public string? AppLink { get; init; }

    /// <summary>The persistent-data folder (preferences, device id, the embedded server's database); runs that share it share the account.</summary>
    public string? DataDir { get; init; }

    /// <summary>What the game-services stand-in's sign-in reports: "success", "cancel" or "error".</summary>
    public string GameServices { get; init; } = "success";

    /// <summary>What every ad of the stand-in network ends with: "finished", "failed", "canceled", "nofill" or "off".</summary>
    public string Ads { get; init; } = "finished";

    /// <summary>Where mediated ads come from: "mediation" (the simulated mediation SDK) or "emulated" (the emulated providers).</summary>
    public string AdsNetwork { get; init; } = "mediation";

    /// <summary>Whether house ads are asked for ("--house-ads off" leaves every ad to the ad networks).</summary>
    public bool HouseAds { get; init; } = true;

    /// <summary>The remote-configuration handler's full type name for this run, or null for the packed one.</summary>
    public string? RemoteConfigHandler { get; init; }

    /// <summary>What the stand-in consent SDK answers a player who has not decided: "granted", "denied" or "unasked" (never answers); null keeps the packed answer (denied).</summary>
    public string? Consent { get; init; }

    /// <summary>The country the consent SDK's location service reports (two capital letters); null: the device's region.</summary>
    public string? ConsentRegion { get; init; }

    /// <summary>The platform's age-signal status for this run; null keeps the packed one (Granted).</summary>
    public string? AgeSignal { get; init; }

    /// <summary>The desktop's limit-ad-tracking choice is on: the advertising identifier is denied.</summary>
    public bool LimitAdTracking { get; init; }

    /// <summary>The install's conversion the stand-in attribution SDK reports: "organic" or a media source; null keeps the packed one (organic).</summary>
    public string? Attribution { get; init; }

    /// <summary>Switch the tester console on for this run (F1, the corner gesture, the settings' button) and start the
    /// embedded server with its debug functions.</summary>
    public bool Tester { get; init; }

    /// <summary>What every purchase of the stand-in store ends with ("finished", "failed", "canceled"); null: the
    /// player chooses on the purchase sheet in a window, and purchases finish headless.</summary>
    public string? Store { get; init; }

    private sealed record Option(string? Value, string Help, Func<AppOptions, string, AppOptions> Apply);

    private static readonly Dictionary<string, Option> Options = new(StringComparer.Ordinal)
    {
        ["--headless"] = new(null, "run without a window, GPU or sound device", (o, _) => o with { Headless = true }),
        ["--frames"] = new("N", "stop after N frames", (o, v) => o with { Frames = Count(v, "--frames", 0) }),
        ["--screenshot"] = new("FILE", "save the last frame as a PNG (with --frames; fails on a blank frame)", (o, v) => o with { Screenshot = v }),
        ["--input-script"] = new("FILE", "replay recorded input: one \"FRAME EVENT ARGS\" per line, and \"wait state|window|event NAME [SECONDS]\" lines", (o, v) => o with { InputScript = v }),
        ["--screenshot-line"] = new("N", "with --input-script and --screenshot: capture the frame that plays line N of the script", (o, v) => o with { ScreenshotLine = Count(v, "--screenshot-line", 1) }),
        ["--width"] = new("PIXELS", "window width (default 1280)", (o, v) => o with { Width = Count(v, "--width", 1) }),
        ["--height"] = new("PIXELS", "window height (default 720)", (o, v) => o with { Height = Count(v, "--height", 1) }),
        ["--open-urls"] = new(null, "let the game open links and the feedback mail in the desktop's browser and mail program", (o, _) => o with { OpenUrls = true }),
        ["--physics-debug"] = new(null, "draw collider outlines (triggers yellow) and contacts over the scene", (o, _) => o with { PhysicsDebug = true }),
        ["--backend"] = new("URL", $"use the backend at URL instead of starting one in this process (or set {Halvessa.Backend.AddressVariable})", (o, v) => o with { Backend = v }),
        ["--offline"] = new(null, "treat the internet as unreachable (the connection is not probed)", (o, _) => o with { Offline = true }),
        ["--replay-record"] = new(null, "record every match; the recording is kept under Replays/ of the data folder (Escape leaves, S slows the game, Backspace is back)", (o, _) => o with { ReplayRecord = true }),
        ["--replay-play"] = new("NAME", "play matches back from the recorded replay NAME (of the replay settings or kept under Replays/)", (o, v) => o with { ReplayPlay = v }),
        ["--match"] = new("LEVEL", "start a one-round standard match on LEVEL (Forest02, say) instead of the tutorial or the menu", (o, v) => o with { Match = v }),
        ["--app-link"] = new("URL", "start as if the game was opened through the link URL (halvessa://open?openPage=events)", (o, v) => o with { AppLink = v }),
        ["--data-dir"] = new("DIR", "keep the preferences, the device id and the embedded server's data in DIR; runs that share DIR share the account", (o, v) => o with { DataDir = v }),
        ["--game-services"] = new("OUTCOME", "what the game-services sign-in reports: success (default), cancel or error", (o, v) => o with { GameServices = Outcome(v) }),
        ["--ads"] = new("OUTCOME", "what the ads end with: finished (default), failed (every show fails), canceled (closed after a second, unrewarded), nofill (the network has none) or off (no ads for this player)", (o, v) => o with { Ads = AdsOutcome(v) }),
        ["--ads-network"] = new("NETWORK", "where mediated ads come from: mediation (default, the simulated mediation SDK) or emulated (the emulated ad network)", (o, v) => o with { AdsNetwork = AdsNetworkName(v) }),
        ["--house-ads"] = new("on|off", "off: no house-ad queue is asked for, so every ad comes from the ad networks (default on)", (o, v) => o with { HouseAds = OnOff(v, "--house-ads") }),
        ["--remote-config-handler"] = new("HANDLER", "for this run, bring remote diffs through web (the web configurator), web-firebase (merged with Firebase's) or firebase (Firebase's only) instead of the game's own merge", (o, v) => o with { RemoteConfigHandler = Handler(v) }),
        ["--consent"] = new("ANSWER", "what an undecided player answers the consent question with: ask (the player answers the first layer; the default in a window without --frames or --input-script), granted, denied (the default otherwise) or unasked (never answers); a player who decided keeps the decisions in the data folder", (o, v) => o with { Consent = ConsentAnswer(v) }),
        ["--consent-region"] = new("CC", "the country the consent SDK's location service reports, two capital letters (BR checks the age signal); default: the device's region", (o, v) => o with { ConsentRegion = Region(v) }),
        ["--age-signal"] = new("TEXT", "the platform's age-signal status: Granted (default) passes, any other text puts the player under child protection", (o, v) => o with { AgeSignal = v }),
        ["--limit-ad-tracking"] = new(null, "the desktop's limit-ad-tracking choice is on: the advertising identifier's consent is denied", (o, _) => o with { LimitAdTracking = true }),
        ["--attribution"] = new("SOURCE", "the install's conversion the attribution stand-in reports: organic (default) or a media source (letters, digits, '_', '-', '.')", (o, v) => o with { Attribution = MediaSource(v) }),
        ["--store"] = new("OUTCOME", "what the stand-in store's purchases end with: finished, failed or canceled (default: the player chooses on the purchase sheet; finished headless)", (o, v) => o with { Store = StoreOutcome(v) }),
        ["--tester"] = new(null, "switch the tester console on for this run: F1, a drag through the screen's corners or the settings' Open Tester GUI open it; the embedded server answers its debug functions", (o, _) => o with { Tester = true }),
        ["--sound-check"] = new(null, "fade the menu music in and play the button click every 60 frames and on each press", (o, _) => o with { SoundCheck = true }),
        ["--audio-capture"] = new("FILE", "record everything the game mixes into FILE (a 32-bit float stereo WAV)", (o, v) => o with { AudioCapture = v }),
        ["--help"] = new(null, "print this help, the levels and the data folder (also -h)", (o, _) => o with { Help = true }),
    };

    /// <summary>Other spellings of options.</summary>
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal) { ["-h"] = "--help" };

    /// <summary>The options as the help lists them: name, placeholder of the value, what it does.</summary>
    public static IEnumerable<(string Name, string? Value, string Help)> Listing => Options.Select(p => (p.Key, p.Value.Value, p.Value.Help));

    public static string Usage => "usage: dotnet run --project app -- [options]\n" + CommandLine.Lines(Listing);

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = Aliases.GetValueOrDefault(args[i], args[i]);
            if (!Options.TryGetValue(name, out var option))
                throw new FormatException($"Unknown option '{args[i]}'.");
            options = option.Apply(options, option.Value is null ? "" : CommandLine.Value(args, ref i, option.Value));
        }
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
            throw new FormatException($"--consent takes ask, granted, denied or unasked, not '{value}'.");
        }
    }

    private static string Region(string value) => value.Length == 2 && value.All(char.IsAsciiLetterUpper)
        ? value
        : throw new FormatException($"--consent-region takes a country as two capital letters (BR, DE), not '{value}'.");

    private static string MediaSource(string value) =>
        value.Length is > 0 and <= 64 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
            ? value
            : throw new FormatException($"--attribution takes organic or a media source of up to 64 letters, digits, '_', '-' or '.', not '{value}'.");

    private static string AdsOutcome(string value) => Veltrane.Advertisements.AdsStandInConfig.Parse(value) is not null
        ? value.Trim().ToLowerInvariant()
        : throw new FormatException($"--ads takes finished, failed, canceled, nofill or off, not '{value}'.");

    private static bool OnOff(string value, string option) => value.Trim().ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => throw new FormatException($"{option} takes on or off, not '{value}'."),
    };

    private static string AdsNetworkName(string value) => value.Trim().ToLowerInvariant() is "mediation" or "emulated"
        ? value.Trim().ToLowerInvariant()
        : throw new FormatException($"--ads-network takes mediation or emulated, not '{value}'.");

    private static string StoreOutcome(string value) => Vendors.Store.StoreOutcomes.Parse(value) is { } outcome
        ? outcome.ToString().ToLowerInvariant()
        : throw new FormatException($"--store takes finished, failed or canceled, not '{value}'.");

    private static int Count(string value, string name, int min) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n
            : throw new FormatException($"{name} takes a whole number from {min}, not '{value}'.");
}
