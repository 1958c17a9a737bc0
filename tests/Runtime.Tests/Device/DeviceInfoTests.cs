/*
 * Checks what the engine reports about the device, above all the device id: its form, where it
 * survives, and that it stays out of the log. Persistence is tested by closing one engine and
 * opening another on the same temporary folder, so that the second can know only what the first
 * left on disk. The last test reads the plain facts, which come from options, the screen and a
 * setting.
 */
using Runtime.Device;
using Runtime.Storage;
using Runtime.Tests.Content;
using Runtime.Tests.Fixtures;

namespace Runtime.Tests.Device;

[Collection("Engine")]
public sealed class DeviceInfoTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_device_id_is_128_random_bits_made_once_kept_and_never_logged()
    {
        var logged = new List<string>();
        string id;
        using (var engine = TestEngines.Create(folder.Path))
        {
            // Subscribed before the id is first read, so that messages written while it is made
            // are caught too.
            engine.Log.Logged += e => logged.Add(e.Message);
            id = engine.Device.DeviceUniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", id);
            // The second read gives the same string instance, not just an equal one.
            Assert.Same(id, engine.Device.DeviceUniqueIdentifier);
            Assert.DoesNotContain(id, engine.Device.ToString());
            // Clearing the preferences (the tester menu does) must not make this another device.
            engine.Preferences.DeleteAll();
            Assert.True(engine.Preferences.Save().Ok);
        }
        using (var again = TestEngines.Create(folder.Path))
        {
            again.Log.Logged += e => logged.Add(e.Message);
            Assert.Equal(id, again.Device.DeviceUniqueIdentifier);
        }
        // A different data folder stands for another device, so it has to get an id of its own.
        using (var elsewhere = TestEngines.Create(folder.File("other")))
            Assert.NotEqual(id, elsewhere.Device.DeviceUniqueIdentifier);
        Assert.DoesNotContain(logged, m => m.Contains(id));
    }

    [Fact]
    public void A_device_id_kept_in_the_preferences_by_an_earlier_build_is_kept_on()
    {
        const string earlier = "0123456789abcdef0123456789abcdef";
        using (var engine = TestEngines.Create(folder.Path))
        {
            // Puts the id under the preferences key by hand and saves it, without this engine's
            // device id ever being read.
            engine.Preferences.SetString(DeviceInfo.DeviceIdKey, earlier);
            Assert.True(engine.Preferences.Save().Ok);
        }
        using (var again = TestEngines.Create(folder.Path))
            Assert.Equal(earlier, again.Device.DeviceUniqueIdentifier);
        // Wrecks the preferences and removes their previous copy, so the id can no longer come
        // from there. It is still found because the second engine's read stored it elsewhere.
        File.WriteAllText(folder.File(Preferences.FileName), "gone");
        File.Delete(folder.File(Preferences.FileName + ".previous"));
        using var later = TestEngines.Create(folder.Path);
        Assert.Equal(earlier, later.Device.DeviceUniqueIdentifier);
    }

    [Fact]
    public void A_device_id_that_cannot_be_kept_is_reported_without_the_id()
    {
        // Only writes fail here, so an id can be made but not stored.
        var fileSystem = new FailingFileSystem { Failing = FileOperations.Write };
        using var engine = TestEngines.Create(folder.Path, fileSystem);
        var logged = new List<string>();
        engine.Log.Logged += e => logged.Add(e.Message);

        var id = engine.Device.DeviceUniqueIdentifier;

        // Reading the id must still give a value and log exactly one message, which is then
        // searched for the id.
        var error = Assert.Single(logged);
        Assert.Contains("device id could not be kept", error);
        Assert.DoesNotContain(id, error);
    }

    [Fact]
    public void Device_facts_follow_the_options_the_screen_and_the_reachability_setting()
    {
        using var engine = new Engine(new EngineOptions
        {
            PersistentDataRoot = folder.Path, ProductName = "Golf Test", ApplicationVersion = "1.2.3", DeviceModel = "Bench Rig",
            InternetReachability = InternetReachability.NotReachable,
        });
        var device = engine.Device;

        Assert.Equal(("Golf Test", "1.2.3", "Bench Rig"), (device.ProductName, device.ApplicationVersion, device.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(device.OperatingSystem));
        Assert.True(device.SystemMemorySize > 0);
        Assert.Equal(InternetReachability.NotReachable, device.InternetReachability);
        // The setting can change while the engine runs, and the next read shows it.
        device.InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        Assert.Equal(InternetReachability.ReachableViaLocalAreaNetwork, device.InternetReachability);

        // Screen size and safe area are read from the live screen, so a resize shows without a new
        // engine.
        engine.Application.Resize(800, 600);
        Assert.Equal((800, 600), (device.ScreenWidth, device.ScreenHeight));
        Assert.Equal(engine.Screen.SafeArea, device.SafeArea);
    }
}
