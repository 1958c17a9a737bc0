/*
 * Checks that preferences written by one engine can be read by a later one, and that damaged files
 * or failed writes lose as little as possible. Engines are created on the test's temporary folder,
 * so disposing one and creating another there stands for quitting and starting again. Damage is
 * written straight to the files between loads, while write and move failures come from a
 * FailingFileSystem handed to the engine. Results are read from the load report, the save result,
 * the store's values and the bytes on disk. Save order matters throughout: a successful save turns
 * the file before it into the previous copy.
 */
using Runtime.Storage;
using Runtime.Tests.Content;
using Runtime.Tests.Fixtures;

namespace Runtime.Tests.Storage;

[Collection("Engine")]
public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no files carry over from
    /// one case to the next. The folder has to outlive the engines that a test opens on it.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The caller disposes the engine. Disposal is part of what is tested, since it also writes
    /// changes that were not saved yet.
    /// </summary>
    private Engine NewEngine(IFileSystem? fileSystem = null) => TestEngines.Create(folder.Path, fileSystem);

    /// <summary>
    /// Stores a string, an int and two floats, so that a round trip has to keep the type beside the
    /// value. NaN is there as a float that is not an ordinary number.
    /// </summary>
    private static void Fill(Preferences prefs, string name)
    {
        prefs.SetString("name", name);
        prefs.SetInt("level", 7);
        prefs.SetFloat("volume", 0.25f);
        prefs.SetFloat("odd", float.NaN);
    }

    [Fact]
    public void Preferences_survive_a_new_runtime_on_the_same_folder_with_their_types()
    {
        using (var engine = NewEngine())
        {
            Fill(engine.Preferences, "ada");
            engine.Preferences.SetString("gone", "x");
            engine.Preferences.DeleteKey("gone");
            Assert.True(engine.Preferences.Save().Ok);
            // Set after the last explicit save, so only the disposal at the end of this block can
            // bring it to the disk. The second engine finding it proves that quitting saves.
            engine.Preferences.SetInt("unsaved-until-quit", 1);
        }

        using var again = NewEngine();
        var prefs = again.Preferences;
        Assert.Equal(PreferencesSource.Current, prefs.LoadReport.Source);
        Assert.Equal("ada", prefs.GetString("name"));
        Assert.Equal(7, prefs.GetInt("level"));
        Assert.Equal(0.25f, prefs.GetFloat("volume"));
        Assert.True(float.IsNaN(prefs.GetFloat("odd")));
        Assert.Equal(1, prefs.GetInt("unsaved-until-quit"));
        Assert.False(prefs.HasKey("gone"));
        // Read as another type than it was set with, a value gives the default.
        Assert.Equal(-1, prefs.GetInt("name", -1));
        Assert.Equal("", prefs.GetString("level"));

        // An empty store that was saved is still a valid file: the reload reports Current with no
        // keys, not Empty, which stands for having found nothing usable.
        prefs.DeleteAll();
        Assert.Empty(prefs.Keys);
        Assert.True(prefs.Save().Ok);
        Assert.Equal(PreferencesSource.Current, prefs.Reload().Source);
        Assert.Empty(prefs.Keys);
    }

    public static TheoryData<string> Damages => new() { "truncate", "flip", "empty", "garbage" };

    /// <summary>
    /// Two saves are needed before the damage: the second one makes the file holding "first" the
    /// previous copy. The fallback is then recognised by its name value, "first" instead of
    /// "second".
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_falls_back_to_the_previous_copy_and_says_so(string damage)
    {
        string path;
        using (var engine = NewEngine())
        {
            Fill(engine.Preferences, "first");
            Assert.True(engine.Preferences.Save().Ok);
            engine.Preferences.SetString("name", "second");
            Assert.True(engine.Preferences.Save().Ok);
            // Nothing changes after the second save. If disposal wrote the file once more,
            // "second" would become the previous copy too and the test could not tell the copies
            // apart.
            path = engine.Preferences.FilePath;
        }
        var bytes = File.ReadAllBytes(path);
        // The flip hits the third letter of the stored "second": 'c' is 0x63 and becomes 0x62, so
        // the value would read "sebond". The search relies on the value standing in the file as
        // plain UTF-8.
        File.WriteAllBytes(path, damage switch
        {
            "truncate" => bytes[..(bytes.Length - 5)],
            // A flipped bit inside a value still parses; only the checksum notices it.
            "flip" => Flip(bytes, bytes.AsSpan().IndexOf("second"u8) + 2),
            "empty" => [],
            _ => "not a preferences file"u8.ToArray(),
        });

        using var again = NewEngine();
        var errors = new List<string>();
        // Attached before Preferences is first touched, because a message logged earlier would not
        // reach the list. Reading the load report on the next line comes after it for that reason.
        again.Log.Logged += e => errors.Add(e.Message);
        var report = again.Preferences.LoadReport;

        Assert.Equal(PreferencesSource.Previous, report.Source);
        Assert.Contains(path, report.Problem);
        Assert.Equal("first", again.Preferences.GetString("name"));
        Assert.Single(errors, m => m.Contains("previous copy"));

        // Saving sets the damaged file aside instead of making it the previous copy.
        Assert.True(again.Preferences.Save().Ok);
        Assert.Equal(PreferencesSource.Current, again.Preferences.Reload().Source);
        Assert.True(File.Exists(again.Preferences.UnusableFilePath));
        // By now the save has written "first" to the main file again. Damaging it a second time
        // shows that the previous copy is still usable, which it would not be had the save moved
        // the first damaged file there. Any source but Previous yields "lost" and fails the
        // comparison.
        File.WriteAllText(path, "damaged again");
        Assert.Equal("first", again.Preferences.Reload() is { Source: PreferencesSource.Previous } ? again.Preferences.GetString("name") : "lost");
    }

    [Fact]
    public void When_both_copies_are_unusable_the_store_starts_empty_and_reports_it()
    {
        // Both files have to exist before the engine does, so that its load meets them. The last
        // assertion checks that loading leaves the unusable main file as it was.
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(folder.File(Preferences.FileName), "junk");
        File.WriteAllText(folder.File(Preferences.FileName + ".previous"), "junk too");

        using var engine = NewEngine();
        var report = engine.Preferences.LoadReport;

        Assert.Equal(PreferencesSource.Empty, report.Source);
        Assert.Contains("previous copy", report.Problem);
        Assert.Empty(engine.Preferences.Keys);
        Assert.Equal("junk", File.ReadAllText(folder.File(Preferences.FileName)));
    }

    [Fact]
    public void A_failed_write_through_the_seam_is_reported_and_leaves_the_saved_file_and_the_changes()
    {
        var fileSystem = new FailingFileSystem();
        using var engine = NewEngine(fileSystem);
        Fill(engine.Preferences, "kept");
        Assert.True(engine.Preferences.Save().Ok);
        // The bytes of the last good save, compared after each failure below: a failed save must
        // not change a single byte of the file.
        var saved = File.ReadAllBytes(engine.Preferences.FilePath);

        engine.Preferences.SetString("name", "new");
        fileSystem.Failing = FileOperations.Write;
        var result = engine.Preferences.Save();

        Assert.False(result.Ok);
        Assert.Contains("Simulated write failure", result.Error);
        Assert.IsType<IOException>(result.Exception);
        // The store stays dirty after the failure, so the new value is still waiting for a later
        // save to write it.
        Assert.True(engine.Preferences.IsDirty);
        Assert.Equal(saved, File.ReadAllBytes(engine.Preferences.FilePath));
        Assert.False(File.Exists(engine.Preferences.FilePath + ".tmp"));

        // Now the write succeeds and the failure comes later, when files are moved into place. The
        // saved file has to survive that stage as well.
        fileSystem.Failing = FileOperations.Move;
        Assert.False(engine.Preferences.Save().Ok);
        Assert.Equal(saved, File.ReadAllBytes(engine.Preferences.FilePath));

        // The name is not set again before this save. Reading "new" back from the disk therefore
        // proves that the two failed saves kept the change in memory.
        fileSystem.Failing = FileOperations.None;
        Assert.True(engine.Preferences.Save().Ok);
        Assert.Equal("new", engine.Preferences.Reload() is { Source: PreferencesSource.Current } ? engine.Preferences.GetString("name") : "");
    }

    [Fact]
    public void A_save_keeps_the_file_before_as_previous_copy_and_the_next_save_deletes_the_older_one()
    {
        var fileSystem = new FailingFileSystem();
        using var engine = NewEngine(fileSystem);
        var prefs = engine.Preferences;
        // Decodes a copy straight from the disk, past the store, so the three generations can be
        // compared without loading them. A file that is missing and one that cannot be decoded
        // both give null.
        static string? Name(string path) =>
            File.Exists(path) && PreferencesFile.TryDecode(File.ReadAllBytes(path), out var entries, out _) ? entries["name"].Text : null;
        void Save(string name)
        {
            prefs.SetString("name", name);
            Assert.True(prefs.Save().Ok);
        }

        Save("one");
        Save("two");
        Assert.Equal(("two", "one", null), (Name(prefs.FilePath), Name(prefs.PreviousFilePath), Name(prefs.DiscardedFilePath)));
        // The copy before the previous one is set aside, and deleted by the next save.
        Save("three");
        Assert.Equal(("three", "two", "one"), (Name(prefs.FilePath), Name(prefs.PreviousFilePath), Name(prefs.DiscardedFilePath)));
        Save("four");
        Assert.Equal(("four", "three", "two"), (Name(prefs.FilePath), Name(prefs.PreviousFilePath), Name(prefs.DiscardedFilePath)));

        // A replace that fails puts the copy it set aside back as the previous one.
        prefs.SetString("name", "five");
        // Limits the failure to the path of the current file, so the other copies can still be
        // moved. "two" is already deleted when the replace fails, and "three" returns from the
        // discarded place to the previous one, which leaves the discarded place empty.
        fileSystem.PathFilter = path => path == prefs.FilePath;
        fileSystem.Failing = FileOperations.Move;
        Assert.False(prefs.Save().Ok);
        Assert.Equal(("four", "three", null), (Name(prefs.FilePath), Name(prefs.PreviousFilePath), Name(prefs.DiscardedFilePath)));
        Assert.False(File.Exists(prefs.FilePath + ".tmp"));

        fileSystem.Failing = FileOperations.None;
        Assert.True(prefs.Save().Ok);
        Assert.Equal(("five", "four", "three"), (Name(prefs.FilePath), Name(prefs.PreviousFilePath), Name(prefs.DiscardedFilePath)));
    }

    [Fact]
    public void A_large_save_that_fails_part_way_leaves_the_saved_file_and_keeps_the_changes()
    {
        var fileSystem = new FailingFileSystem();
        using var engine = NewEngine(fileSystem);
        // Stored data of 3 MB in chunks of Base64 text, as the data containers store it: each chunk goes to the disk
        // while the next is encoded.
        var large = string.Concat(Enumerable.Repeat("VkJE+ARgA/9kZWY=", 16_000));
        // Each chunk is 16 characters repeated 16,000 times, 256,000 in all, so twelve of them
        // make 3,072,000 characters.
        for (var i = 0; i < 12; i++)
            engine.Preferences.SetString("chunk_0_" + i, large);
        Assert.True(engine.Preferences.Save().Ok);
        var saved = File.ReadAllBytes(engine.Preferences.FilePath);

        engine.Preferences.SetString("chunk_0_11", "x" + large);
        var checks = 0;
        // The filter doubles as a counter: it lets the first five checked operations pass and
        // matches from the sixth on. The later check that the count went past five proves that the
        // save broke off part way and not at its first write.
        fileSystem.PathFilter = _ => ++checks > 5;
        fileSystem.Failing = FileOperations.Write;
        var result = engine.Preferences.Save();

        Assert.False(result.Ok);
        Assert.IsType<IOException>(result.Exception);
        Assert.True(checks > 5);
        Assert.True(engine.Preferences.IsDirty);
        Assert.Equal(saved, File.ReadAllBytes(engine.Preferences.FilePath));
        Assert.False(File.Exists(engine.Preferences.FilePath + ".tmp"));

        fileSystem.Failing = FileOperations.None;
        Assert.True(engine.Preferences.Save().Ok);
        Assert.Equal(PreferencesSource.Current, engine.Preferences.Reload().Source);
        Assert.Equal("x" + large, engine.Preferences.GetString("chunk_0_11"));
        Assert.Equal(large, engine.Preferences.GetString("chunk_0_0"));
    }

    [Fact]
    public void A_persistent_root_under_a_regular_file_makes_the_save_fail_with_the_reason()
    {
        // The root's parent is a file, so no directory can be made below it. The failure has to
        // arrive as a save result that names the path, not as an exception.
        File.WriteAllText(folder.File("plain-file"), "x");
        using var engine = TestEngines.Create(folder.File("plain-file/prefs"));
        engine.Preferences.SetInt("a", 1);

        var result = engine.Preferences.Save();

        Assert.False(result.Ok);
        Assert.Contains(engine.Preferences.FilePath, result.Error);
        Assert.True(engine.Preferences.IsDirty);
    }

    /// <summary>
    /// Works on a copy and leaves the caller's array alone. XOR with 1 always changes the byte and
    /// keeps the length, unlike the other kinds of damage.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = bytes.ToArray();
        copy[at] ^= 0x01;
        return copy;
    }
}
