using Runtime;
using Tarvik.UI;
using Veltrane;
using Veltrane.Effects;
using Veltrane.Effects.Internal;

namespace Halvessa;

/// <summary>
/// --windows-demo: once the facade has started, the UI service loads a standard window and a modal from their
/// templates under content/Resources/Windows, shows the board with its transition and then the modal over it.
/// The recorded input script presses the modal's close button, which hides it and gives the board back the focus.
/// </summary>
public sealed class WindowsDemo
{
    /// <summary>At 1280 x 720 the script presses the close button (frames 90-92), well after both show transitions.</summary>
    public const string InputScriptFile = "Windows/windows-demo-input.txt";

    private readonly Engine engine;

    private WindowsDemo(Engine engine) => this.engine = engine;

    /// <summary>The types the demo's templates name.</summary>
    public static Type[] Types =>
    [
        typeof(WindowsDemoBoard), typeof(WindowsDemoModal), typeof(FocusTitleBar),
        typeof(Effect), typeof(AlphaEffector), typeof(ScaleEffector), typeof(AlphaEffectorData), typeof(ScaleEffectorData),
    ];

    public WindowsDemoBoard? Board { get; private set; }

    public WindowsDemoModal? Modal { get; private set; }

    /// <summary>What kept the demo from opening its windows; null while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>Admits the templates' types and opens the windows as soon as the facade has started (at once if it has).</summary>
    public static WindowsDemo Start(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Types.Register(Types);
        var demo = new WindowsDemo(engine);
        if (Core.IsInitialized)
        {
            demo.Open();
            return demo;
        }
        void Succeeded()
        {
            Unsubscribe();
            demo.Open();
        }
        void Failed()
        {
            Unsubscribe();
            demo.Fail("the framework did not start, so there is no UI service to show the windows");
        }
        void Unsubscribe()
        {
            Core.InitializationSucceeded -= Succeeded;
            Core.InitializationFailed -= Failed;
        }
        Core.InitializationSucceeded += Succeeded;
        Core.InitializationFailed += Failed;
        return demo;
    }

    /// <summary>The full path of the recorded input script, or null when the content has none.</summary>
    public static string? FindInputScript(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var path = Runtime.Content.Resources.Folder + "/" + InputScriptFile;
        return engine.Content.Source.Exists(path) ? engine.Content.Source.Locate(path) : null;
    }

    /// <summary>Checks a screenshot against what the windows are doing now; null when the picture is right.</summary>
    public string? CheckCapture(Runtime.Hosting.FrameCapture capture) =>
        Failure ?? WindowsDemoCapture.Check(engine, Board, Modal, capture);

    private void Open()
    {
        Board = Core.UI.GetOrLoadWindow<WindowsDemoBoard>();
        Modal = Core.UI.GetOrLoadWindow<WindowsDemoModal>();
        if (Board is null || Modal is null)
        {
            Fail("a window template under content/Resources/Windows did not load (see the log above)");
            return;
        }
        var modal = Modal;
        Board.Show(() => modal.Show(null, () => Fail("the modal's show failed")), () => Fail("the board's show failed"));
    }

    private void Fail(string why)
    {
        Failure = "The windows demo: " + why;
        engine.Log.Error(Failure + ".");
    }
}
