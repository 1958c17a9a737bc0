/*
 * Covers the log console from capture to file: how entries reach the static list, how that list is
 * trimmed, halved and turned into line texts, and how recordings and stored log files are written
 * and shown. Most tests build a TesterRig and take the output panel from its service. They clear
 * it first where exact contents matter, since OutputPanel.allMessages is static and may hold
 * earlier entries. Entries go in through the engine's log or straight through HandleLog. Entries
 * from other threads join the list only when a frame runs, so the order of logging and frames
 * matters.
 */
using System.Text.Json.Nodes;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.Output;
using Veltrane.TesterGUI.Styles;

namespace Framework.Tests.TesterGUI;

/// <summary>The log console: capture across threads, trimming, line texts, the console's buttons and the recordings.</summary>
[Collection("Engine")]
public sealed class ConsoleTests
{
    /// <summary>
    /// Enables the foldout with the log file buttons. With a null bufferLength the console node is
    /// left out, so the defaults apply; a number is set together with a removal chunk of 100.
    /// </summary>
    private static JsonObject WithRecordings(int? bufferLength = null)
    {
        var node = new JsonObject
        {
            ["enabledStatusConfiguration"] = new JsonObject
            {
                ["foldoutStatus"] = new JsonArray(new JsonObject { ["foldoutName"] = "ConsoleLogReplayFoldout", ["enabled"] = true }),
            },
        };
        if (bufferLength is { } length)
            node["console"] = new JsonObject { ["bufferLength"] = length, ["bufferRemoveChunk"] = 100 };
        return node;
    }

    private static OutputPanel Panel(TesterRig rig) => rig.Service.console!;

    private static string[] Texts(MessageList list) => list.list.Select(m => m.message).ToArray();

    [Fact]
    public void An_entry_from_another_thread_arrives_in_order_at_the_next_frame_and_the_consoles_own_lines_at_once()
    {
        using var rig = new TesterRig();
        var panel = Panel(rig);
        panel.Clear();
        var log = rig.Engine.Log;
        var worker = new Thread(() =>
        {
            log.Info("worker one");
            log.Warning("worker two");
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        log.Info("main");
        // The worker finished before this entry was logged, yet its entries still wait for a
        // frame, so the main thread's entry comes first.
        Assert.Equal(["main"], Texts(OutputPanel.allMessages));
        rig.Frames();
        Assert.Equal(["main", "worker one", "worker two"], Texts(OutputPanel.allMessages));
        Assert.Equal(2, OutputPanel.allMessages[2].type);

        // Copying logs a line of the console's own, captured within the call.
        rig.Engine.UI.Clipboard.Text = "";
        panel.CopyToClipboard();
        Assert.Equal("main\n\nworker one\n\nworker two\n\n", rig.Engine.UI.Clipboard.Text);
        // The count is 3 because the console's own line is added after the copy; it becomes the
        // fourth entry with no frame run in between.
        Assert.Equal("copied 3", OutputPanel.allMessages[3].message);
        Assert.Equal(4, OutputPanel.allMessages.Count);
    }

    /// <summary>
    /// Each row holds the configured length, the entries added, the entries left and the number of
    /// the oldest one left. With the defaults 3100 entries still fit, while 3101 lose 100 and leave
    /// 3001, the oldest numbered 101. A length of 0 turns trimming off, so all 3200 stay.
    /// </summary>
    public static TheoryData<int?, int, int, int> Trims => new()
    {
        { null, 3100, 3100, 1 },
        // One more: the oldest 100 go; the numbers keep counting.
        { null, 3101, 3001, 101 },
        { 0, 3200, 3200, 1 },
    };

    [Theory]
    [MemberData(nameof(Trims))]
    public void The_full_list_drops_its_oldest_hundred_past_its_length_plus_a_chunk(int? bufferLength, int added, int kept, int firstNumber)
    {
        using var rig = new TesterRig(WithRecordings(bufferLength));
        var panel = Panel(rig);
        panel.Clear();
        for (var i = 0; i < added; i++)
            panel.HandleLog("entry " + i, "", 3);
        Assert.Equal(kept, OutputPanel.allMessages.Count);
        var numbers = OutputPanel.allMessages.list.Select(m => m.sequenceNumber).ToArray();
        // Numbered from the first entry this test added.
        Assert.Equal(firstNumber, numbers[0] - (numbers[^1] - added));
    }

    [Fact]
    public void An_exception_carries_its_stack_on_the_line_and_the_recording_gets_its_text_alone()
    {
        Assert.Equal("boom", new ConsoleMessage("boom", "", 4).message);
        Assert.Equal("boom\n  at Here()", new ConsoleMessage("boom", "  at Here()", 4).message);
        // Only an exception carries a stack.
        Assert.Equal("plain", new ConsoleMessage("plain", "  at Here()", 0).message);

        using var rig = new TesterRig(WithRecordings());
        var panel = Panel(rig);
        panel.Clear();
        panel.StartRecordingLog(previous: false);
        try
        {
            // Really thrown, since an exception gets its stack trace only when thrown; the trace
            // names this method, which the checks below look for.
            throw new InvalidOperationException("thrown here");
        }
        catch (InvalidOperationException e)
        {
            rig.Engine.Log.Exception(e);
        }
        var shown = OutputPanel.allMessages[^1];
        Assert.Equal(4, shown.type);
        Assert.Contains("\n", shown.message, StringComparison.Ordinal);
        Assert.Contains(nameof(An_exception_carries_its_stack_on_the_line_and_the_recording_gets_its_text_alone), shown.message, StringComparison.Ordinal);
        var path = panel.RecordingPath!;
        panel.StopRecordingLog();
        var lines = File.ReadAllLines(path);
        // The stack would add more lines and this method's name, so a single line without the name
        // shows that only the text was written.
        Assert.Single(lines);
        Assert.DoesNotContain(nameof(An_exception_carries_its_stack_on_the_line_and_the_recording_gets_its_text_alone), lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the entry's length, the zoom switch, the length limit and the expected text.
    /// The limit is inclusive: 300 characters stay whole, and 301 are cut to 300 plus the trim
    /// mark. A limit of -1 turns cutting off.
    /// </summary>
    public static TheoryData<int, bool, int, string> Lines => new()
    {
        { 301, false, 300, new string('x', 300) + ConsoleLineHandler.Trimmed },
        { 300, false, 300, new string('x', 300) },
        { 301, false, -1, new string('x', 301) },
        // Zoom from 20 on a 10-character entry: the brackets with nothing between.
        { 10, true, 300, ConsoleLineHandler.ZoomOpen + ConsoleLineHandler.ZoomClose },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_cut_at_its_length_or_zoomed_into(int length, bool zoom, int maxMessageLen, string expected)
    {
        var handler = new ConsoleLineHandler(new ConsoleLineHandlerConfiguration { maxMessageLen = maxMessageLen, useMessageZoom = zoom, zoomStart = 20 });
        Assert.Equal(expected, handler.LineText(new ConsoleMessage(new string('x', length), null, 3)));
    }

    /// <summary>
    /// An odd count keeps the extra entry: 31 entries lose 15 and leave 16, so the first one left
    /// is e15. With 29 entries ClearHalf returns false and removes nothing.
    /// </summary>
    [Theory]
    [InlineData(29, false, 29)]
    [InlineData(30, true, 15)]
    [InlineData(31, true, 16)]
    public void Clear_half_needs_thirty_entries_and_drops_the_older_half(int entries, bool cleared, int left)
    {
        using var rig = new TesterRig();
        var panel = Panel(rig);
        panel.Clear();
        for (var i = 0; i < entries; i++)
            panel.HandleLog("e" + i, "", 3);
        Assert.Equal(cleared, panel.ClearHalf());
        Assert.Equal(left, OutputPanel.allMessages.Count);
        Assert.Equal("e" + (entries - left), OutputPanel.allMessages[0].message);
    }

    [Fact]
    public void Entries_that_arrive_while_hidden_are_shown_scrolled_to_the_end_at_the_first_frame_after_showing()
    {
        using var rig = new TesterRig();
        rig.Show();
        rig.Service.Hide();
        for (var i = 0; i < 200; i++)
            rig.Engine.Log.Info("while hidden " + i);
        rig.Show();
        rig.Frames(2);
        // Rows that are hidden or have no text are left out. Finding entry 199 but not entry 0
        // among the rest shows that the list stands at its end.
        var rows = Panel(rig).listView.Query<Label>().Where(l => l.resolvedStyle.display != DisplayStyle.None && l.text.Length > 0).Select(l => l.text).ToList();
        Assert.Contains("while hidden 199", rows);
        Assert.DoesNotContain("while hidden 0", rows);
        // A long log does not squeeze the header or the status line off the screen.
        Assert.Equal(0f, rig.Root.Q("header")!.worldBound.Y);
        Assert.Equal(rig.Root.Q("statusBar")!.worldBound.YMax, rig.Root.worldBound.YMax);
        Assert.True(rig.Root.Q("statusBar")!.worldBound.Height >= 20f);
    }

    private static Button Button(TesterRig rig, string section, string text) =>
        rig.Section(section).Query<Button>().First(b => b.text == text);

    public static TheoryData<string, bool> Recordings => new()
    {
        { "Save current and record", true },
        { "Record from now on", false },
    };

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_recording_starts_with_the_saved_entries_or_without_and_ends_at_the_quit(string buttonText, bool saved)
    {
        using var rig = new TesterRig(WithRecordings());
        rig.Show();
        rig.Open("Console Log Files");
        var panel = Panel(rig);
        panel.Clear();
        for (var i = 0; i < 120; i++)
            panel.HandleLog("old " + i, "", 3);
        rig.Click(Button(rig, "Console Log Files", buttonText));

        var path = panel.RecordingPath!;
        var name = Path.GetFileName(path);
        // The prefix tells the kind of recording: Log when the earlier entries were saved too,
        // Partial when it holds only what came later. Date and time follow with two digits for
        // each part.
        Assert.Matches(saved ? @"^Log \d\d-\d\d-\d\d \d\d-\d\d-\d\d\.log$" : @"^Partial \d\d-\d\d-\d\d \d\d-\d\d-\d\d\.log$", name);
        Assert.Equal(EngineBinding.Storage.PersistentDataPath, Path.GetDirectoryName(path));
        Assert.Equal($"Wrote 120 messages to {name}, will carry on writing", rig.Service.StatusDisplayer!.Label!.text);
        Assert.False(Button(rig, "Console Log Files", buttonText).enabledSelf);
        rig.Engine.Log.Info("after");

        rig.Engine.Application.Quit();
        rig.Frames();
        var lines = File.ReadAllLines(path);
        // The started line comes with the button, as a direct call of StartRecordingLog writes
        // none, and the closing line comes with the quit. The 120 old entries stand first only
        // when they were saved.
        var expected = (saved ? Enumerable.Range(0, 120).Select(i => "old " + i) : []).Concat(["Started writing log", "after", "Log closed normally"]);
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Stopping_twice_says_so_and_a_quit_after_the_stop_adds_nothing()
    {
        using var rig = new TesterRig(WithRecordings());
        rig.Show();
        var panel = Panel(rig);
        panel.StartRecordingLog(previous: false);
        var path = panel.RecordingPath!;
        panel.StopRecordingLog();
        Assert.Equal("Stopped recording log.", rig.Service.StatusDisplayer!.Label!.text);
        panel.StopRecordingLog();
        Assert.Equal("Was stopped already.", rig.Service.StatusDisplayer!.Label!.text);
        rig.Engine.Application.Quit();
        rig.Frames();
        // The file exists but stays empty: the start and the stop write no line of their own, and
        // the quit no longer finds a recording to close.
        Assert.Empty(File.ReadAllLines(path));
    }

    [Fact]
    public void Two_recordings_in_one_second_get_two_files_and_the_first_is_closed()
    {
        // The wall clock stands still so that both recordings ask for the same file name and the
        // second has to take the suffix (2).
        using var rig = new TesterRig(WithRecordings(), clock: new StillClock(new DateTimeOffset(2026, 12, 18, 14, 5, 9, TimeSpan.Zero)));
        var panel = Panel(rig);
        panel.StartRecordingLog(previous: false);
        // A null path means that no recording started; throwing with the logged errors puts the
        // reason into the test result.
        var first = panel.RecordingPath ?? throw new Xunit.Sdk.XunitException(string.Join("\n", rig.Bound.Log.Errors));
        rig.Engine.Log.Info("to the first");
        // Starting again without a stop closes the first file, so the next entry goes to the
        // second alone.
        panel.StartRecordingLog(previous: false);
        var second = panel.RecordingPath!;
        rig.Engine.Log.Info("to the second");
        panel.StopRecordingLog();

        Assert.EndsWith("Partial 26-12-18 14-05-09.log", first, StringComparison.Ordinal);
        Assert.EndsWith("Partial 26-12-18 14-05-09 (2).log", second, StringComparison.Ordinal);
        Assert.Equal(["to the first"], File.ReadAllLines(first));
        Assert.Equal(["to the second"], File.ReadAllLines(second));
    }

    [Fact]
    public void A_recording_that_cannot_be_created_stops_and_says_why()
    {
        using var rig = new TesterRig(WithRecordings());
        rig.Show();
        rig.Open("Console Log Files");
        var panel = Panel(rig);
        // A file where the data folder would be.
        var data = OutputPanel.DataFolder;
        // With a plain file at the folder's path no log file can be created below it, which forces
        // the failure.
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "not a folder");
        try
        {
            rig.Click(Button(rig, "Console Log Files", "Record from now on"));
            Assert.False(panel.IsRecording);
            Assert.StartsWith("Recording stopped: ", rig.Service.StatusDisplayer!.Label!.text, StringComparison.Ordinal);
            Assert.Contains(rig.Bound.Log.Errors, e => e.StartsWith("[TesterGUI:Recording] " + data, StringComparison.Ordinal));
            Assert.True(Button(rig, "Console Log Files", "Record from now on").enabledSelf);
            Assert.False(Button(rig, "Console Log Files", "Stop and back to live").enabledSelf);
        }
        finally
        {
            // Puts the folder back even when a check fails, and before the rig is disposed, so
            // that later users of the path find a folder again.
            File.Delete(data);
            Directory.CreateDirectory(data);
        }
    }

    [Fact]
    public void A_stored_file_shows_its_lines_numbered_until_the_live_console_comes_back()
    {
        using var rig = new TesterRig(WithRecordings());
        var path = Path.Combine(OutputPanel.DataFolder, "five.log");
        Directory.CreateDirectory(OutputPanel.DataFolder);
        // The newline at the end does not make a sixth, empty entry.
        File.WriteAllText(path, "one\ntwo\nthree\nfour\nfive\n");
        rig.Show();
        rig.Open("Console Log Files");
        var panel = Panel(rig);
        rig.Click(Button(rig, "Console Log Files", "five.log"));

        Assert.Equal(["one", "two", "three", "four", "five"], Texts(panel.ShownList));
        Assert.Equal([1, 2, 3, 4, 5], panel.ShownList.list.Select(m => m.sequenceNumber));
        Assert.All(panel.ShownList.list, m => Assert.Equal(UIStyles.normalColor, panel.lineHandler.LineColor(m)));
        rig.Engine.Log.Info("live line");
        rig.Frames();
        // The live entry goes into allMessages while the file's own list stays on screen, so it is
        // seen only after the switch back.
        Assert.Equal(5, panel.ShownList.Count);
        rig.Click(Button(rig, "Console Log Files", "Switch to live console"));
        Assert.Same(OutputPanel.allMessages, panel.ShownList);
        Assert.Contains("live line", Texts(panel.ShownList));
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(9, true)]
    public void The_log_files_list_starts_open_below_ten_files_and_long_names_are_smaller(int files, bool open)
    {
        using var rig = new TesterRig(WithRecordings());
        Directory.CreateDirectory(OutputPanel.DataFolder);
        // 20 and 21 characters with ".log".
        File.WriteAllText(Path.Combine(OutputPanel.DataFolder, "sixteen-chars-ab.log"), "");
        File.WriteAllText(Path.Combine(OutputPanel.DataFolder, "eventeen-chars-ab.log"), "");
        // Starts at 2 because two files are written above. The count in the label holds only if
        // the data folder had no other .log files.
        for (var i = 2; i < files; i++)
            File.WriteAllText(Path.Combine(OutputPanel.DataFolder, $"f{i:00}.log"), "");
        rig.Show();
        var section = rig.Open("Console Log Files");
        var list = section.Query<Foldout>().First(f => f.text == "Log files");
        Assert.Equal(open, list.value);
        // A name of 20 characters keeps size 11; one more character brings it down to 9.
        Assert.Equal(11f, Button(rig, "Console Log Files", "sixteen-chars-ab.log").style.fontSize);
        Assert.Equal(9f, Button(rig, "Console Log Files", "eventeen-chars-ab.log").style.fontSize);
        Assert.Contains(list.Query<Label>(), l => l.text == $"Found {files} *.log files in {OutputPanel.DataFolder}");
    }
}

/// <summary>Wall time standing still at one moment (UTC as the local zone); the frame clock runs on.</summary>
internal sealed class StillClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;

    /// <summary>
    /// Fixes the zone so that file names hold the same hour on each machine.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
