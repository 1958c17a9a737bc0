using Runtime;
using Runtime.Hosting;

namespace Halvessa;

/// <summary>
/// The handlers of the showcase's modes: what each builds once the framework runs and how its picture is taken and
/// judged. A scene that takes the screen leaves the game's own flow out; the captures of the game play it.
/// </summary>
internal static class Scenes
{
    public static RunMode Course() => Screen((engine, _, options) =>
    {
        // The course with the game's services around it: an unreachable backend brings the no-internet overlay.
        var course = CourseScene.Load(engine);
        var offline = new OfflineCapture(engine, course.CheckCapture, options.Offline);
        return new() { Due = offline.Due, Check = offline.Check, Ready = () => course.Operation.IsDone };
    });

    public static RunMode Level(string name) => Screen((engine, _, options) =>
    {
        var level = LevelScene.Load(engine, name);
        // The overlay's lines cover the pixels the check reads.
        return new() { Check = options.PhysicsDebug ? null : level.CheckCapture };
    });

    public static RunMode UI() => Screen((engine, _, _) =>
    {
        var demo = Runtime.UI.Demo.UIDemo.Build(engine);
        return new() { InputScript = Runtime.UI.Demo.UIDemo.FindInputScript(engine), Check = demo.CheckCapture };
    });

    public static RunMode States() => Screen((_, _, _) => new()) with
    {
        // After the start-up has idled the game's states, which the demo's replace; it draws only windows, and
        // nothing else is checked in its picture.
        Prepare = (engine, _) => StatesDemo.Configure(engine),
    };

    public static RunMode Widgets() => Screen((engine, _, _) =>
    {
        var demo = WidgetsDemo.Start(engine);
        return new() { InputScript = WidgetsDemo.FindInputScript(engine), Check = demo.CheckCapture };
    });

    public static RunMode Windows() => Screen((engine, _, _) =>
    {
        var demo = WindowsDemo.Start(engine);
        return new() { InputScript = WindowsDemo.FindInputScript(engine), Check = demo.CheckCapture };
    });

    public static RunMode Model() => Screen((engine, _, _) => new() { Check = ModelDemo.Build(engine).CheckCapture });

    public static RunMode Characters() => Screen((engine, _, _) =>
    {
        var demo = CharactersDemo.Start(engine);
        return WhenReady(() => demo.Ready, demo.CheckCapture);
    });

    public static RunMode Downloads() => Screen((engine, backend, _) => new() { Check = DownloadsDemo.Start(engine, backend).CheckCapture });

    public static RunMode Camera() => Screen((engine, _, _) =>
    {
        var demo = CameraDemo.Start(engine);
        return WhenReady(() => demo.Ready, demo.CheckCapture);
    });

    public static RunMode Store() => Screen((engine, _, _) =>
    {
        var demo = StoreDemo.Start(engine);
        return WhenReady(() => demo.Ready, demo.CheckCapture);
    }) with
    {
        // The sheet waits for the player, as the desktop's does.
        Adjust = options => options with { Store = null },
    };

    /// <summary>Over the game: the dialog opens once the start-up has asked for consent.</summary>
    public static RunMode ConsentDialog() => new()
    {
        Start = (engine, _, _) =>
        {
            var demo = ConsentDialogDemo.Start(engine);
            return WhenReady(() => demo.Ready, demo.CheckCapture);
        },
    };

    /// <summary>Over the game: the social network's login sheet opens once its SDK has started.</summary>
    public static RunMode SocialSheet() => new()
    {
        Start = (engine, _, _) =>
        {
            var demo = SocialSheetDemo.Start(engine);
            return WhenReady(() => demo.Ready, demo.CheckCapture);
        },
    };

    public static RunMode LinkConflict()
    {
        // Seeded before the framework starts; the picture is judged by what the seeds made.
        LinkConflictDemo? demo = null;
        return Screen((engine, _, _) =>
        {
            CourseScene.Load(engine);
            return new() { Check = demo!.CheckCapture };
        }) with
        {
            DebugBackend = true,
            Adjust = options => options with { DataDir = LinkConflictDemo.CreateDataFolder() },
            Prepare = (engine, backend) => demo = LinkConflictDemo.Prepare(engine, backend),
        };
    }

    /// <summary>A moment of a --match run (its opening, the podium, a skillshot at rest).</summary>
    public static RunMode Match(string moment) => new()
    {
        Start = (engine, _, _) =>
        {
            if (moment == MatchCapture.Podium)
            {
                var podium = PodiumCapture.Start(engine);
                return new() { Due = podium.Due, Check = podium.Check };
            }
            var opening = new MatchCapture(engine, moment);
            return new() { Due = opening.Due, Check = opening.Check };
        },
    };

    public static RunMode SkillshotPage() => new()
    {
        Start = (engine, _, _) =>
        {
            var page = SkillshotPageCapture.Start(engine);
            return new() { Due = page.Due, Check = page.Check };
        },
    };

    /// <summary>A scene in place of the game's own flow.</summary>
    private static RunMode Screen(Func<Engine, Uri, AppOptions, RunCapture> start) => new() { PlaysGame = false, Start = start };

    /// <summary>The picture is taken once the scene is ready, which "wait scene ready" waits for too.</summary>
    private static RunCapture WhenReady(Func<bool> ready, Func<FrameCapture, string?> check) => new() { Due = ready, Check = check, Ready = ready };
}
