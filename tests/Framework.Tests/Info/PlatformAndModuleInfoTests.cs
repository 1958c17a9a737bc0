/*
 * Checks the small lookup classes around platform, module, build and sheet data, together with
 * native proxies and the wait object for asynchronous operations. Tests that need stored data
 * write a file into the environment's resources folder through WriteResource and then read it back
 * through the class under test. The remaining ones build their objects in memory. The environment
 * is created per test and also collects logged errors, which the wait object test inspects.
 */
using Framework.Tests.Core;
using Runtime;
using Runtime.Scenes;
using Veltrane;
using Veltrane.Google.Sheets;
using Veltrane.ModuleInfo;
using Veltrane.ModuleInfo.Data;
using Veltrane.Native;

namespace Framework.Tests.Info;

[Collection("Engine")]
public sealed class PlatformAndModuleInfoTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();
    private Engine engine => env.Engine;

    public void Dispose()
    {
        env.Dispose();
    }

    /// <summary>
    /// Creates the missing folders, since the paths used here are nested, and overwrites an
    /// existing file. The path must contain a folder part.
    /// </summary>
    private void WriteResource(string path, string text)
    {
        var file = Path.Combine(env.ResourcesFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void The_platform_file_is_read_once_a_missing_one_is_looked_for_again()
    {
        // Drops a value cached earlier in the process, so that the next read has to look for the
        // file.
        PlatformInfo.ReloadCurrentPlatformFile();
        // -2 stands for a missing file and is not cached, which is why the file written next is
        // picked up without a reload.
        Assert.Equal(-2, PlatformInfo.Current);
        WriteResource("Core/BuildDefines/platformInfo.txt", "3");
        Assert.Equal(3, PlatformInfo.Current);
        Assert.Equal("Android", PlatformInfo.CurrentPlatformName);
        WriteResource("Core/BuildDefines/platformInfo.txt", "abc");
        // The 3 is cached by now, so the new content stays unseen until the reload; its text "abc"
        // is no number and then reads as 0.
        Assert.Equal(3, PlatformInfo.Current);
        PlatformInfo.ReloadCurrentPlatformFile();
        Assert.Equal(0, PlatformInfo.Current);
        Assert.Equal("Unknown", PlatformInfo.CurrentPlatformName);
    }

    [Theory]
    [InlineData(5, "WSAPlayer")]
    [InlineData(6, "Unknown")]
    [InlineData(12, "Nintendo Switch")]
    [InlineData(18, "Unknown")]
    [InlineData(-2, "Unknown")]
    public void Platform_names(int value, string name) => Assert.Equal(name, PlatformInfo.GetPlatformName(value));

    /// <summary>
    /// Reading stops after four numbers, so the fifth in 2.3.1.0.7 is dropped, as is the text from
    /// the slash on. A single number is too few and gives 0.0.0. Version treats 1.4 and 1.4.0 as
    /// different, so the count of parts matters as well.
    /// </summary>
    [Theory]
    [InlineData("2.3.1.0.7/beta", "2.3.1.0")]
    [InlineData("1.4/x", "1.4")]
    [InlineData("abc", "0.0.0")]
    [InlineData("5", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void Module_versions_read_two_to_four_numbers(string? text, string expected) =>
        Assert.Equal(Version.Parse(expected), new CoreModuleData { version = text }.Version);

    /// <summary>
    /// The two flags are not opposites: the alpha stream is neither public nor custom.
    /// </summary>
    [Theory]
    [InlineData("public", true, false)]
    [InlineData("alpha", false, false)]
    [InlineData("beta", false, true)]
    public void Module_streams(string stream, bool isPublic, bool isCustom)
    {
        var module = new CoreModuleData { subscriptionStream = stream };
        Assert.Equal((isPublic, isCustom), (module.IsPublicStream, module.IsCustomStream));
    }

    [Fact]
    public void The_module_list_is_read_from_its_resource_and_sorted_by_display_name()
    {
        // The file lists ui before core, so the order expected below has to come from sorting:
        // "Core" precedes "User interface".
        WriteResource("Core/CoreModuleVersions.json",
            """[{"id":"ui","version":"2.1.0","displayName":"User interface","subscriptionStream":"public"},{"id":"core","version":"3.0.1/x","displayName":"Core","subscriptionStream":"alpha"}]""");
        Assert.True(CoreModuleInfo.HasKey("ui"));
        // The version text is kept with its suffix; the numbers are parsed out elsewhere, by
        // CoreModuleData.Version.
        Assert.Equal("3.0.1/x", CoreModuleInfo.Versions["core"]);
        Assert.Equal(["core", "ui"], CoreModuleInfo.ModulesSorted.Select(m => m.id));
    }

    [Fact]
    public void Build_info_makes_its_display_line()
    {
        var node = new BuildInfoConfigNode();
        var when = new DateTime(2024, 1, 2, 10, 30, 0);
        node.UpdateBuildInfo("Game", "1.2", 45, "2024-01-02", when);
        Assert.Equal("Game (1.2 build:45 (2024-01-02))", node.InfoString);
        Assert.Equal(when, node.DateTime);
        Assert.Equal(DateTime.MinValue, new BuildInfoConfigNode().DateTime);
    }

    [Fact]
    public void The_preferred_sheet_guid_sits_beside_its_name()
    {
        // The guid is found by position: "b" is at index 1 in the names, so index 1 of the guids
        // gives "2". When the guid list is too short or the name is not listed, the result is
        // empty text and not an exception.
        var cache = new GoogleSheetsCache { sheetsNames = ["a", "b"], sheetsGuids = ["1", "2"], preferredSheet = "b" };
        Assert.Equal("2", cache.PreferredSheetGuid);
        Assert.Equal("", (cache with { sheetsGuids = ["1"] }).PreferredSheetGuid);
        Assert.Equal("", new GoogleSheetsCache { preferredSheet = "b" }.PreferredSheetGuid);
    }

    private sealed class Receiver : Component;

    [Fact]
    public void A_native_proxy_is_reused_until_its_object_is_destroyed()
    {
        var first = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("Billing");
        Assert.Same(first, NativeProxyUtility.GetOrAddNativeProxy<Receiver>("Billing"));
        Assert.Same(NativeProxyUtility.NativeProxyParent.Transform, first.Transform.Parent);
        Assert.True(first.GameObject.ActiveSelf);
        // No frame runs between the destruction and the next request, so the lookup has to notice
        // at once that the old proxy is gone.
        GameObject.Destroy(first.GameObject);
        var second = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("Billing");
        Assert.NotSame(first, second);
        Assert.True(NativeProxyUtility.RemoveNativeProxy<Receiver>("Billing"));
        Assert.False(NativeProxyUtility.RemoveNativeProxy<Receiver>("Billing"));
    }

    /// <summary>
    /// Progress and completion are plain fields here, so the test decides exactly what each poll
    /// sees.
    /// </summary>
    private sealed class FakeOperation : AsyncOperation
    {
        public float Value;
        public bool Done;

        public override bool IsDone => Done;

        public override float Progress => Value;
    }

    [Fact]
    public void A_wait_object_reports_real_progress_changes_and_ends_with_the_operation()
    {
        var operation = new FakeOperation();
        var wait = new AsyncOperationYieldInstruction(operation);
        var reported = new List<float>();
        wait.ProgressChangedTo += reported.Add;
        // Progress is compared when KeepWaiting is read. The starting 0 is no change, 0.5 is
        // reported on the first of two polls, and the last poll reports 1 even though it also ends
        // the wait.
        Assert.True(wait.KeepWaiting);
        operation.Value = 0.5f;
        Assert.True(wait.KeepWaiting);
        Assert.True(wait.KeepWaiting);
        operation.Value = 1f;
        operation.Done = true;
        Assert.False(wait.KeepWaiting);
        Assert.Equal([0.5f, 1f], reported);

        // Without an operation there is nothing to wait for: the wait ends at once and the mistake
        // is logged, not thrown.
        Assert.False(new AsyncOperationYieldInstruction(null).KeepWaiting);
        Assert.Contains("AsyncOperation has to be set in the constructor of the AsyncOperationYieldInstruction.", env.Errors);
    }
}
