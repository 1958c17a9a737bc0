/*
 * Lets a tester record the console to a file and view stored logs in the same panel. The buttons
 * call the panel, and its RecordingChanged event brings ShowState back to enable or disable them,
 * so they follow the panel's real state and not the clicks. LogFiles searches the data folder
 * during the fill and makes one button per file; opening a file enables the button that leads back
 * to the live feed.
 */
using System.Globalization;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI.Styles;

namespace Veltrane.TesterGUI.Output;

/// <summary>"Console Log Files": records the console to files in the data folder, places markers, and shows a stored file in the console.</summary>
[DefaultVisibility(false)]
public sealed class ConsoleLogReplayFoldout : ITesterGUIFoldout
{
    public const string RecordAllButtonLabel = "Save current and record";
    public const string RecordButtonLabel = "Record from now on";
    public const string StopButtonLabel = "Stop and back to live";
    public const string StartedWritingLog = "Started writing log";
    public const string LogMarkerButtonLabel = "Log a marker";
    public const string LiveButtonLabel = "Switch to live console";

    public Foldout? foldout;
    private TesterGUIService? service;

    public string Name => "Console Log Files";

    public void FillContent(IElementFactory factory)
    {
        foldout = factory.Content as Foldout;
        if (foldout is null)
            return;
        service = Core.GetService<TesterGUIService>();
        if (service?.console is not { } panel)
            return;
        factory.AddLabel("Record control");
        var recordAll = factory.AddButton(RecordAllButtonLabel, null);
        recordAll.AddToClassList(UIStyles.confirmButton);
        var record = factory.AddButton(RecordButtonLabel, null);
        record.AddToClassList(UIStyles.confirmButton);
        var stop = factory.AddButton(StopButtonLabel, null);
        var marker = factory.AddButton(LogMarkerButtonLabel, null);
        var live = factory.AddButton(LiveButtonLabel, panel.StartLiveFeed);
        live.AddToClassList(UIStyles.cancelButton);

        // Starting and stopping exclude each other: while recording, both start buttons are off
        // and the stop and marker buttons are on. The live button is not handled here, as it
        // depends on a file having been opened.
        void ShowState()
        {
            var recording = panel.IsRecording;
            recordAll.SetEnabled(!recording);
            record.SetEnabled(!recording);
            stop.SetEnabled(recording);
            marker.SetEnabled(recording);
        }
        void Record(bool previous)
        {
            panel.StartRecordingLog(previous);
            // Checked after the call, so a start that leaves the panel not recording does not log
            // that writing began.
            if (panel.IsRecording)
                EngineBinding.Engine.Log.Info(StartedWritingLog);
        }
        recordAll.clicked += () => Record(true);
        record.clicked += () => Record(false);
        stop.clicked += () =>
        {
            panel.StopRecordingLog();
            panel.StartLiveFeed();
        };
        marker.clicked += () => EngineBinding.Engine.Log.Info(string.Format(CultureInfo.CurrentCulture, "[Manual log marker placed] {0}", EngineBinding.Clock.GetLocalNow().DateTime));
        panel.RecordingChanged += ShowState;
        // The panel's event holds a reference to this handler and through it to the buttons.
        // Without the removal, destroyed controls would still be updated on each change of
        // recording.
        factory.Destroyed += () => panel.RecordingChanged -= ShowState;
        // Called once by hand, since the panel may already be recording when the content is built.
        ShowState();
        live.SetEnabled(false);

        factory.Add(LogFiles(factory, panel, live));
    }

    private Foldout LogFiles(IElementFactory factory, OutputPanel panel, Button live)
    {
        var files = factory.GetSubFoldout("Log files");
        files.Clear();
        var folder = OutputPanel.DataFolder;
        // Taken once per fill, so a log written later gets its button at the next fill.
        var found = ListLogFiles(folder);
        foreach (var path in found)
        {
            var name = Path.GetFileName(path);
            var button = factory.GetButton(name, () =>
            {
                service?.DisplayStatus("Loading " + path);
                panel.OpenFile(path);
                live.SetEnabled(true);
            });
            // A name of 20 characters keeps size 11, one of 21 drops to 9.
            button.style.fontSize = name.Length > 20 ? 9f : 11f;
            button.style.marginLeft = -30f;
            files.Add(button);
        }
        files.Add(factory.GetLabel(string.Format(CultureInfo.InvariantCulture, "Found {0} *.log files in {1}", found.Count, folder)));
        // Starts open with up to 9 files and folded from 10 on.
        files.value = found.Count < 10;
        return files;
    }

    /// <summary>Every "*.log" under the folder, its subfolders included; none when it cannot be read.</summary>
    public static List<string> ListLogFiles(string folder)
    {
        try
        {
            // EnumerateFiles reads the folders lazily, so ToList has to stay inside the try for
            // access errors to reach the catch. One unreadable subfolder therefore gives an empty
            // result, not a partial one. The order is by full path, not by the file name on the
            // button.
            return Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.log", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList() : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[TesterGUI:Recording] " + folder + ": " + e.Message);
            return [];
        }
    }
}
