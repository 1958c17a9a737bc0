using Veltrane.Platform;

namespace Veltrane.TesterGUI;

/// <summary>
/// "Cleanup": destructive test actions behind confirmations. Clearing the data folder keeps what on a phone lives
/// outside the application's own data: the embedded server's database (open while it runs), the stand-in store's
/// unfinished paid transactions, and the device's identifiers, so the next start is a fresh install on the same device.
/// </summary>
public sealed class CleanupFoldout : ITesterGUIFoldout
{
    public const string CrashMessage = "This is a test crash, ignore.";

    /// <summary>Entries of the data folder that "Clear Persistent Data Path" keeps.</summary>
    public static readonly IReadOnlyList<string> KeptEntries = ["backend", "store", Runtime.Device.DeviceInfo.DeviceIdFile, "advertising-id"];

    public string Name => "Cleanup";

    public void FillContent(IElementFactory factory)
    {
        var storage = EngineBinding.Storage;
        factory.AddLabel(storage.PersistentDataPath);
        factory.AddConfirmation("Clear Persistent Data Path", () =>
        {
            factory.LogResult("Deleting persistent data directory (recursive)");
            foreach (var failure in ClearPersistentData())
                factory.LogResult(failure);
        });
        factory.AddConfirmation("Clear Player Prefs", () =>
        {
            var preferences = EngineBinding.Engine.Preferences;
            preferences.DeleteAll();
            var saved = preferences.Save();
            factory.LogResult("Preferences.DeleteAll() performed");
            if (!saved.Ok)
                factory.LogResult("The preferences could not be written: " + saved.Error);
        });
        factory.AddConfirmation("CrashTest", () =>
        {
            factory.LogResult("Starting crash test (Android only)");
            Crash();
        });
        factory.AddConfirmation("Quit", () => EngineBinding.Engine.Application.Quit());
        factory.AddButton("Core Reinit", () =>
        {
            EngineBinding.Engine.Log.Info("Re-initializing Core");
            Core.Deinitialize(() => Core.Initialize());
        });
    }

    /// <summary>
    /// Ends the process as an exception nobody handles does: thrown on a thread of its own, it reaches the crash
    /// reporter's handler of the application domain, then the run time ends the process.
    /// </summary>
    public static void Crash()
    {
        var thread = new Thread(() => throw new InvalidOperationException(CrashMessage)) { IsBackground = false, Name = "CrashTest" };
        thread.Start();
    }

    /// <summary>
    /// Deletes every file and folder of the data folder but <see cref="KeptEntries"/>; gives one line per entry it
    /// could not delete, then the count.
    /// </summary>
    public static List<string> ClearPersistentData()
    {
        var storage = EngineBinding.Storage;
        var root = storage.PersistentDataPath;
        var failures = new List<string>();
        if (!Directory.Exists(root))
            return failures;
        foreach (var entry in Directory.EnumerateFileSystemEntries(root).Order(StringComparer.Ordinal).ToList())
        {
            if (KeptEntries.Contains(Path.GetFileName(entry), StringComparer.Ordinal))
                continue;
            try
            {
                if (storage.FileSystem.DirectoryExists(entry))
                    storage.FileSystem.DeleteDirectory(entry);
                else
                    storage.FileSystem.DeleteFile(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failures.Add("Could not delete " + Path.GetFileName(entry) + ": " + e.Message);
            }
        }
        if (failures.Count > 0)
            failures.Add(failures.Count + " entries could not be deleted.");
        return failures;
    }
}
