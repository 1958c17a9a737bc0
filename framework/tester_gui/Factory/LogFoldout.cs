using System.Globalization;
using Runtime.UI.Elements;
using Runtime.UI.Fonts;
using Veltrane.Platform;
using Veltrane.TesterGUI.Styles;

namespace Veltrane.TesterGUI.Foldouts;

/// <summary>
/// A sub-foldout keeping the last <see cref="Capacity"/> lines logged to it, with a "lines removed" line once some
/// were dropped and a Clear button in its header. Each line brightens it, fading back over a few frames.
/// </summary>
public sealed class LogFoldout : ILogFoldout
{
    public const float MinimumLogOpacity = 0.7f;

    /// <summary>Opacity lost per second of the fade.</summary>
    public const float LogFadeSpeed = 0.6f;

    private readonly IElementFactory factory;
    private readonly string headerFormat;
    private readonly Foldout root;
    private int logCount;
    private int removedCount;
    private Label? statusLabel;
    private CancellationTokenSource cts = new();
    private Button? clearButton;

    public LogFoldout(IElementFactory fact, string name, bool startOpen)
    {
        ArgumentNullException.ThrowIfNull(fact);
        headerFormat = string.IsNullOrEmpty(name) ? "Logs ({0})" : name + " ({0})";
        factory = fact.GetSubFactory(Title(0));
        root = factory.Foldout ?? throw new InvalidOperationException("A log foldout's factory builds into a foldout.");
        root.contentContainer.AddToClassList(UIStyles.logContent);
        root.SetValueWithoutNotify(startOpen);
        root.style.opacity = MinimumLogOpacity;
        Clear();
    }

    public bool LogTimes { get; set; } = true;

    public int Capacity { get; set; } = 10;

    /// <summary>Lines logged since the last <see cref="Clear"/>.</summary>
    public int LogCount => logCount;

    /// <summary>Lines dropped since the last <see cref="Clear"/>.</summary>
    public int RemovedCount => removedCount;

    public Foldout? Foldout => factory.Foldout;

    public static implicit operator VisualElement(LogFoldout log) => log.root;

    public VisualElement GetPanelElement() => root;

    public void Clear()
    {
        root.Clear();
        statusLabel = null;
        logCount = 0;
        removedCount = 0;
        root.text = Title(0);
        if (clearButton is not null)
            return;
        clearButton = factory.GetButton("Clear", Clear);
        clearButton.style.height = 22f;
        root.toggle.Add(clearButton);
    }

    public void Log(string message)
    {
        logCount++;
        try
        {
            root.Add(Line(message ?? ""));
            while (root.childCount > Capacity + (statusLabel is null ? 0 : 1))
            {
                root.RemoveAt(statusLabel is null ? 0 : 1);
                removedCount++;
            }
            if (removedCount > 0)
            {
                if (statusLabel is null)
                {
                    statusLabel = new Label();
                    statusLabel.style.marginTop = 0f;
                    statusLabel.style.marginBottom = 0f;
                    statusLabel.style.fontSize = 9f;
                    statusLabel.style.fontStyle = FontStyle.Italic;
                    root.Insert(0, statusLabel);
                }
                statusLabel.text = string.Format(CultureInfo.InvariantCulture, "<color=#888888>{0} lines removed</color>", removedCount);
            }
            root.text = Title(logCount);
            cts.Cancel();
            cts = new CancellationTokenSource();
            _ = Fade(cts.Token);
        }
        catch (Exception)
        {
            // A log line never fails its caller; the count has been raised already.
        }
    }

    public void LogIncoming(string message) => Log("← " + message);

    public void LogSent(string message) => Log("→ " + message);

    private string Title(int count) => headerFormat.Replace("{0}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private VisualElement Line(string message)
    {
        var text = new Label(message);
        text.AddToClassList(UIStyles.logLabel);
        if (!LogTimes)
        {
            text.AddToClassList(UIStyles.logRow);
            return text;
        }
        var row = new VisualElement();
        row.style.flexDirection = FlexDirection.Row;
        row.AddToClassList(UIStyles.logRow);
        var time = new Label(string.Format(CultureInfo.InvariantCulture, "{0:F2}s", EngineBinding.Engine.Time.RealtimeSinceStartup));
        time.style.fontSize = 9f;
        time.style.width = 40f;
        row.Add(time);
        row.Add(text);
        return row;
    }

    /// <summary>From full opacity back to just above the minimum, a step each frame; only while its branch is open.</summary>
    private async Task Fade(CancellationToken cancel)
    {
        try
        {
            if (factory.ParentFactory is not { IsBranchExpanded: true })
                return;
            var engine = EngineBinding.Engine;
            var x = 1f;
            while (!cancel.IsCancellationRequested)
            {
                root.style.opacity = x;
                x -= LogFadeSpeed * engine.Time.UnscaledDeltaTime;
                await engine.Tasks.NextFrame(cancel);
                if (x <= MinimumLogOpacity)
                    break;
            }
        }
        catch (Exception)
        {
            // Cancelled by a newer line, or the engine went away: the fade just ends.
        }
    }
}
