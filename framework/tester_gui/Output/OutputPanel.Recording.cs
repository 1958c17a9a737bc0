using System.Globalization;
using System.Text;
using Veltrane.Platform;

namespace Veltrane.TesterGUI.Output;

public sealed partial class OutputPanel
{
    public const string ClosedNormally = "Log closed normally";

    private StreamWriter? logWriter;
    private string? logPath;
    private bool quitHooked;

    /// <summary>A recording is open.</summary>
    public bool IsRecording => logWriter is not null;

    /// <summary>The open recording's path, or null.</summary>
    public string? RecordingPath => logPath;

    /// <summary>Raised when a recording starts or stops (a failing one included).</summary>
    public event Action? RecordingChanged;

    /// <summary>The folder recordings go to and stored files are listed from.</summary>
    public static string DataFolder => EngineBinding.Storage.PersistentDataPath;

    /// <summary>The recording's file name for a start at <paramref name="start"/>: "Log …" or "Partial …" with the local date and time.</summary>
    public static string RecordingName(bool previous, DateTime start) =>
        (previous ? "Log " : "Partial ") + start.ToString("yy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture) + ".log";

    /// <summary>Opens a new recording; with <paramref name="previous"/> the current entries are written first.</summary>
    public void StartRecordingLog(bool previous)
    {
        if (logWriter is not null)
        {
            DisplayStatusViaService("Already in record");
            // The replaced recording is closed first: it receives nothing more.
            CloseRecording(null);
        }
        string path;
        try
        {
            // On a first run the data folder may not be there yet.
            EngineBinding.FileSystem.CreateDirectory(DataFolder);
            path = FreePath(RecordingName(previous, EngineBinding.Clock.GetLocalNow().DateTime));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(DataFolder, e);
            return;
        }
        try
        {
            var stream = EngineBinding.FileSystem.CreateNew(path);
            logWriter = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            logPath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(path, e);
            return;
        }
        HookQuit();
        RecordingChanged?.Invoke();
        if (previous)
            foreach (var entry in allMessages.list.ToArray())
                if (!WriteLine(entry.message))
                    return;
        DisplayStatusViaService(string.Format(CultureInfo.InvariantCulture, "Wrote {0} messages to {1}, will carry on writing", allMessages.Count, Path.GetFileName(path)));
    }

    public void StopRecordingLog()
    {
        if (logWriter is null)
        {
            DisplayStatusViaService("Was stopped already.");
            return;
        }
        CloseRecording(null);
        DisplayStatusViaService("Stopped recording log.");
    }

    /// <summary>At the application's quit: the running recording ends with <see cref="ClosedNormally"/>.</summary>
    public void Finish()
    {
        if (logWriter is null)
            return;
        WriteLine(ClosedNormally);
        CloseRecording(null);
    }

    /// <summary>Shows a stored file, one plain entry per line, in place of the live entries.</summary>
    public void OpenFile(string path)
    {
        if (!EngineBinding.FileSystem.FileExists(path))
        {
            Log.Error("File not found: " + path);
            return;
        }
        string text;
        try
        {
            text = new UTF8Encoding(false).GetString(EngineBinding.FileSystem.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("[TesterGUI:Recording] " + path + ": " + e.Message);
            return;
        }
        fileMessages = new MessageList(Lines(text));
        liveFeed = false;
        if (filtersEnabled)
        {
            FilterFileMessages();
            SetListView(filteredFileMessages);
        }
        else
            SetListView(fileMessages);
    }

    public void StartLiveFeed()
    {
        liveFeed = true;
        SetListView(filtersEnabled ? filteredMessages : allMessages);
        DisplayStatusViaService("Live feed started");
    }

    private static IEnumerable<string> Lines(string text)
    {
        var lines = text.Split('\n');
        var count = lines.Length;
        // The last line ends with a line break: no entry after it.
        if (count > 0 && lines[count - 1].Length == 0)
            count--;
        for (var i = 0; i < count; i++)
            yield return lines[i].EndsWith('\r') ? lines[i][..^1] : lines[i];
    }

    /// <summary>The first free name: the name itself, then " (2)", " (3)", … before ".log".</summary>
    private static string FreePath(string name)
    {
        var files = EngineBinding.FileSystem;
        var stem = Path.GetFileNameWithoutExtension(name);
        var path = DataFolder + "/" + name;
        for (var n = 2; files.FileExists(path); n++)
            path = DataFolder + "/" + stem + " (" + n.ToString(CultureInfo.InvariantCulture) + ").log";
        return path;
    }

    private void HookQuit()
    {
        if (quitHooked || TesterGUIDocumentHandler.Instance is not { } handler)
            return;
        handler.onApplicationQuitEvent -= Finish;
        handler.onApplicationQuitEvent += Finish;
        quitHooked = true;
    }

    private void WriteToRecording(string message)
    {
        if (logWriter is not null)
            WriteLine(message);
    }

    private bool WriteLine(string text)
    {
        try
        {
            logWriter!.WriteLine(text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Fail(logPath ?? "", e);
            return false;
        }
    }

    /// <summary>A recording that cannot go on stops, says why and lets the section's buttons go back to idle.</summary>
    private void Fail(string path, Exception error)
    {
        CloseRecording(error);
        // Logged after the writer is gone, so the line does not try the failing file again.
        Log.Error("[TesterGUI:Recording] " + path + ": " + error.Message);
        DisplayStatusViaService("Recording stopped: " + error.Message);
        RecordingChanged?.Invoke();
    }

    private void CloseRecording(Exception? failed)
    {
        var writer = logWriter;
        logWriter = null;
        logPath = null;
        if (writer is null)
            return;
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (failed is not null && e is IOException or ObjectDisposedException)
        {
            // The file failed already; closing it says nothing more.
        }
        if (failed is null)
            RecordingChanged?.Invoke();
    }
}
