/*
 * Checks how ConfigTools applies patches to the loaded configuration, stores them and brings them
 * back after a restart. A permanent patch is saved with a counter-patch, which holds the values
 * needed to undo it, and with its id and the configuration's hash in the preferences. The next
 * patch first undoes the earlier one through that counter-patch and then applies itself to the
 * packed values. Tests write a packed file, call Restart to load it, apply patches and compare the
 * tree, the stored files and the preferences. Other tests cover damaged patches, failed writes,
 * changed builds and compressed or absent packed files.
 */
using Framework.Tests.Core;
using Veltrane;
using Veltrane.Platform;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Framework.Tests.Config;

public sealed class AreaConfigNode : ConfigNode
{
    public int x;
    public int y;

    public override string Key => "a";
}

/// <summary>Patch scenarios across simulated restarts: a restart forgets the loaded configuration and loads it again
/// from the packed text, the persistent files and the preferences.</summary>
[Collection("Engine")]
public sealed class ConfigPatchTests : IDisposable
{
    private const string Packed = "{\"a\":{\"x\":1},\"packed\":\"plain\"}";
    private readonly CoreTestEnvironment env = new();

    public ConfigPatchTests()
    {
        ReflectionUtility.Registry.Register(typeof(AreaConfigNode));
        // Each test begins with this small packed file; a test that needs another one replaces it
        // before its next Restart.
        WritePacked(Packed);
    }

    public void Dispose() => env.Dispose();

    private void WritePacked(string text) => File.WriteAllText(Path.Combine(env.ResourcesFolder, "Core", "config.json"), text);

    /// <summary>
    /// Drops the loaded configuration but leaves files and preferences in place, as a real restart
    /// would. ApplyPatch changes the returned object in place, so tests read their results from it.
    /// </summary>
    private static Veltrane.Config Restart()
    {
        ConfigTools.ResetConfigCache();
        return ConfigTools.LoadConfig();
    }

    private static string Text(PropertyTree tree) => JsonParser.GetJsonFromPropertyTree(tree);

    /// <summary>
    /// Gives null for a file that does not exist, so a test can tell a removed patch from an empty
    /// one.
    /// </summary>
    private string? Stored(string name) => File.Exists(env.PersistentFile(name)) ? File.ReadAllText(env.PersistentFile(name)) : null;

    [Fact]
    public void Counter_patches_undo_the_previous_patch_before_the_next_applies()
    {
        var config = Restart();

        ConfigTools.ApplyPatch("{\"a\":{\"x\":2}}", permanent: true);
        Assert.Equal("{\"a\":{\"x\":1}}", Stored(ConfigTools.LastCounterPatchFilename));
        // The earlier counter-patch first sets x back from 2 to 1; only then is y added. Patches
        // therefore do not pile up: the result has x=1 and y=5.
        ConfigTools.ApplyPatch("{\"a\":{\"y\":5}}", permanent: true);

        // There was no y before the patch, so null stands for its absence.
        Assert.Equal("{\"a\":{\"y\":null}}", Stored(ConfigTools.LastCounterPatchFilename));
        Assert.Equal("{\"a\":{\"y\":5}}", Stored(ConfigTools.LastPatchFilename));
        // The written text puts the plain value before the subtree, although the packed file has
        // them the other way round.
        Assert.Equal("{\"packed\":\"plain\",\"a\":{\"x\":1,\"y\":5}}", Text(config));
        // The id is the MD5 of the patch text, and the hash ties the patch to the configuration it
        // was made for.
        Assert.Equal(CryptographyUtility.MD5("{\"a\":{\"y\":5}}"), env.Preferences.GetString(ConfigTools.LastPatchIdKey));
        Assert.Equal(ConfigTools.GetConfigHash(), env.Preferences.GetString(ConfigTools.PatchedConfigHashKey));

        // A new load gets the same result from the packed file and the stored patch.
        Assert.Equal("{\"packed\":\"plain\",\"a\":{\"x\":1,\"y\":5}}", Text(Restart()));
    }

    [Fact]
    public void A_counter_patch_holds_copies_of_the_leaves_it_saves()
    {
        var config = Restart();

        // The returned tree names only the leaves of the patch, with the values they had before: 1
        // for x, and null for z, which did not exist.
        var counter = ConfigTools.ThreeWayMerge(JsonParser.ParseJsonToPropertyTree("{\"a\":{\"x\":5,\"z\":1}}", 0, out _), config, config);
        // Changing the leaf afterwards would show in the counter-patch if the two shared it.
        config.GetProperty("a/x")!.Value = "changed";

        Assert.Equal("{\"a\":{\"x\":1,\"z\":null}}", Text(counter));
        Assert.NotSame(config.GetProperty("a/x"), counter.GetProperty("a/x"));
    }

    [Fact]
    public void The_same_patch_twice_is_applied_once()
    {
        var config = Restart();
        ConfigTools.ApplyPatch("{\"a\":{\"x\":2}}", permanent: true);
        // Serves as a marker: if the patch were applied again, x would go back to 2.
        config.GetProperty("a/x")!.Value = "99";

        ConfigTools.ApplyPatch("{\"a\":{\"x\":2}}", permanent: true);
        ConfigTools.ApplyPatch("{\"a\":{\"x\":2}}", permanent: false);

        Assert.Equal("99", config.GetProperty("a/x")!.Value);
    }

    [Fact]
    public void A_new_subtree_leaves_a_null_leaf_behind_when_the_next_patch_undoes_it()
    {
        var config = Restart();

        ConfigTools.ApplyPatch("{\"b\":{\"z\":1}}", permanent: true);
        // For a whole new subtree the counter-patch holds one null at its root, not one for each
        // leaf.
        Assert.Equal("{\"b\":null}", Stored(ConfigTools.LastCounterPatchFilename));
        ConfigTools.ApplyPatch("{\"a\":{\"x\":3}}", permanent: true);

        // Undoing does not remove the key. What stays is a leaf whose text is null, while a
        // request for a subtree finds nothing.
        Assert.Equal("null", config.GetProperty("b")!.Value);
        Assert.Null(config.GetPropertyTree("b"));
        Assert.Equal("3", config.GetProperty("a/x")!.Value);
    }

    /// <summary>
    /// One case changes the packed file along with the build hash, the other only the hash stored
    /// with the patch. In both the stored patch is dropped, so x is 10 or 1 and never the patched
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_patch_stored_under_another_build_is_dropped_cleanly(bool packedChanged)
    {
        Restart();
        ConfigTools.ApplyPatch("{\"a\":{\"x\":2}}", permanent: true);
        if (packedChanged)
        {
            WritePacked("{\"a\":{\"x\":10}}");
            ConfigTools.BuildHashOverride = "0123456789abcdef0123456789abcdef";
        }
        else
        {
            env.Preferences.SetString(ConfigTools.PatchedConfigHashKey, "ffffffffffffffffffffffffffffffff");
        }

        var config = Restart();

        Assert.Equal(packedChanged ? "10" : "1", config.GetProperty("a/x")!.Value);
        // Patch, counter-patch and id go together; a leftover counter-patch would undo values that
        // were never applied.
        Assert.Null(Stored(ConfigTools.LastPatchFilename));
        Assert.Null(Stored(ConfigTools.LastCounterPatchFilename));
        Assert.Equal("", env.Preferences.GetString(ConfigTools.LastPatchIdKey));

        // The next patch starts from the bare packed values, so its counter-patch knows only y.
        ConfigTools.ApplyPatch("{\"a\":{\"y\":4}}", permanent: true);
        Assert.Equal("4", config.GetProperty("a/y")!.Value);
        Assert.Equal("{\"a\":{\"y\":null}}", Stored(ConfigTools.LastCounterPatchFilename));
        Assert.Empty(env.Errors);
    }

    [Fact]
    public void A_malformed_patch_is_rejected_and_changes_nothing()
    {
        var config = Restart();
        ConfigTools.ApplyPatch("{\"a\":{\"x\":2}}", permanent: true);
        var before = (Text(config), Stored(ConfigTools.LastPatchFilename), Stored(ConfigTools.LastCounterPatchFilename));

        // The first text has the same key twice and the second lacks a closing brace. Both must be
        // turned down before the earlier patch is undone, or x would no longer be 2.
        ConfigTools.ApplyPatch("{\"a\":{\"x\":5,\"x\":6}}", permanent: true);
        ConfigTools.ApplyPatch("{\"a\":{\"x\":5}", permanent: true);

        Assert.Equal(before, (Text(config), Stored(ConfigTools.LastPatchFilename), Stored(ConfigTools.LastCounterPatchFilename)));
        Assert.Equal(2, env.Errors.Count(e => e.StartsWith("Unable to apply patch. Invalid json format. Details in exception:\n", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_counter_patch_never_lets_a_patch_through()
    {
        var config = Restart();
        ConfigTools.ApplyPatch("{\"a\":{\"x\":2}}", permanent: true);
        // Without this file the first patch cannot be undone. The next patch is then refused, so x
        // stays 2 and does not become 3.
        File.Delete(env.PersistentFile(ConfigTools.LastCounterPatchFilename));

        ConfigTools.ApplyPatch("{\"a\":{\"x\":3}}", permanent: true);

        Assert.Equal("2", config.GetProperty("a/x")!.Value);
        Assert.Contains("Can't load last patch's counter-patch. To prevent data corruption, merge won't happen!", env.Errors);
    }

    [Fact]
    public void A_failed_write_is_reported_leaves_no_half_stored_patch_and_still_applies_in_memory()
    {
        var config = Restart();
        ConfigTools.ApplyPatch("{\"a\":{\"x\":2}}", permanent: true);
        // Lets only the writing of the patch file fail; other writes still succeed.
        env.FileSystem.FailWrites(path => path.EndsWith(ConfigTools.LastPatchFilename, StringComparison.Ordinal));

        ConfigTools.ApplyPatch("{\"a\":{\"x\":3}}", permanent: true);

        Assert.Equal("3", config.GetProperty("a/x")!.Value);
        Assert.Contains("Could not save patch on the disk because of I/O Exception", env.Errors);
        Assert.Contains(env.Errors, e => e.Contains("There is not enough space on the disk."));
        Assert.Null(Stored(ConfigTools.LastPatchFilename));
        // The counter-patch is removed too, so the restart below reads the packed 1, neither 2
        // from the first patch nor 3 from memory.
        Assert.Null(Stored(ConfigTools.LastCounterPatchFilename));
        Assert.Equal("1", Restart().GetProperty("a/x")!.Value);
    }

    [Fact]
    public void A_live_typed_node_follows_patches()
    {
        var config = Restart();
        var node = config.GetConfigNode<AreaConfigNode>("a")!;
        var updates = 0;
        node.UpdatedExternally += () => updates++;

        ConfigTools.ApplyPatch("{\"a\":{\"x\":2,\"y\":3}}", permanent: true);
        ConfigTools.ApplyPatch("{\"a\":{\"y\":4}}", permanent: true);

        // The second patch does not name x, so undoing the first brought it back to 1.
        Assert.Equal((1, 4), (node.x, node.y));
        // Undoing and applying reach the node as one update per patch, not as two.
        Assert.Equal(2, updates);
    }

    [Fact]
    public void The_packed_configuration_is_checked_against_the_build_hash()
    {
        // Uses the repository's own configuration, since the build hash belongs to that file and
        // not to the short text of these tests.
        File.Copy(Path.Combine(FindRepository(), "content", "Resources", "Core", "config.json"), Path.Combine(env.ResourcesFolder, "Core", "config.json"), overwrite: true);

        Restart();
        Assert.True(ConfigTools.IsConfigFileUnchanged);
        Assert.Matches("^[0-9a-f]{32}$", ConfigTools.GetConfigHash());

        WritePacked(Packed);
        Restart();
        Assert.False(ConfigTools.IsHashValid);
    }

    [Fact]
    public void A_gzip_packed_configuration_loads_like_the_plain_file()
    {
        // gzip -9n of {"a":{"x":1},"packed":"gzip"}, made by the system's gzip.
        const string gzipped = "H4sIAAAAAAACA6tWSlSyqlaqULIyrNVRKkhMzk5NUbJSSq/KLFCqBQDimN7JHQAAAA==";
        // With the plain file gone, only the compressed one is left to load.
        File.Delete(Path.Combine(env.ResourcesFolder, "Core", "config.json"));
        File.WriteAllBytes(Path.Combine(env.ResourcesFolder, "Core", "compressed_config.bytes"), Convert.FromBase64String(gzipped));

        var config = Restart();

        // Both sides go through the same writer, so differences in key order or spacing between
        // the source texts do not matter.
        Assert.Equal(Text(new Veltrane.Config(JsonParser.ParseJsonToPropertyTree("{\"a\":{\"x\":1},\"packed\":\"gzip\"}", 0, out _))), Text(config));
    }

    [Fact]
    public void Without_any_packed_document_the_configuration_is_empty()
    {
        File.Delete(Path.Combine(env.ResourcesFolder, "Core", "config.json"));

        // The absence of a packed file is no failure: the load gives an empty tree, though the
        // file check then reports false.
        Assert.Equal("{}", Text(Restart()));
        Assert.False(ConfigTools.IsConfigFileUnchanged);
    }

    /// <summary>
    /// Climbs from this source file's path, filled in by the compiler, to the first folder that
    /// holds the solution file, so the test does not depend on the working directory.
    /// </summary>
    private static string FindRepository([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halvessa.slnx")))
                return dir.FullName;
        // Reached when the climb passes the root of the drive, for example when the sources no
        // longer lie where they were compiled.
        throw new DirectoryNotFoundException("Halvessa.slnx not found above the test source.");
    }
}
