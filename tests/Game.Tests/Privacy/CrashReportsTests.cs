/*
 * Checks that the desktop crash reporter writes to its file only while its own consent is granted.
 * A scripted consent service takes the place of the real one: Preset gives it an answer before the
 * start, and Change sends one later. The tests then log through DesktopFirebaseCrashlyticsService
 * and read crashlytics.jsonl to see what was kept. Preset is static and has to be set before the
 * rig starts.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Veltrane.Consent;
using Veltrane.Firebase;
using Veltrane.Firebase.Desktop;

namespace Game.Tests.Privacy;

using Core = Veltrane.Core;

/// <summary>Crash collection follows the analytics consent: off until granted, and every later answer both ways.</summary>
[Collection("Engine")]
public sealed class CrashReportsTests : IDisposable
{
    /// <summary>
    /// Preset outlives a test, so it is cleared on both sides to keep one test's answer out of the
    /// next.
    /// </summary>
    public CrashReportsTests() => ScriptedConsentService.Preset = null;

    public void Dispose() => ScriptedConsentService.Preset = null;

    private static FacadeRig Rig(ConsentStatus status)
    {
        // Unknown leaves Preset null, so the service starts with no answer at all rather than a
        // stored Unknown.
        ScriptedConsentService.Preset = status == ConsentStatus.Unknown ? null : c => c.Legal(DesktopFirebaseCrashlyticsService.UsercentricsID, status);
        var rig = new FacadeRig("", [typeof(ScriptedConsentService), typeof(DesktopFirebaseCrashlyticsService)], start: false);
        rig.Engine.Types.Register([typeof(ScriptedConsentService)]);
        rig.Start();
        return rig;
    }

    private static DesktopFirebaseCrashlyticsService Crashes => Core.GetService<DesktopFirebaseCrashlyticsService>()!;

    private static ScriptedConsentService Consent => Core.GetService<ScriptedConsentService>()!;

    private static string ReportsPath(FacadeRig rig) => Path.Combine(rig.PersistentPath, DesktopFirebaseCrashlyticsService.FolderName, "crashlytics.jsonl");

    [Fact]
    public void Granted_before_the_start_collects_at_once_with_typed_keys()
    {
        using var rig = Rig(ConsentStatus.Granted);
        IFirebaseCrashlyticsService crashes = Crashes;
        crashes.SetCustomKey("arena", 2);
        crashes.SetCustomKey("vip", false);
        crashes.SetUserId("player-1");
        crashes.LogException(new InvalidOperationException("not reported"));
        crashes.LogException("reported by its text");
        var lines = File.ReadAllLines(ReportsPath(rig));
        // One line is already there from the start, then come two keys, the user id and the text.
        // The exception object adds none, so the text is at index 4.
        Assert.Equal(5, lines.Length);
        // The closing brace directly after the value shows that 2 was written as a number, not as
        // a quoted string.
        Assert.Contains("\"value\":2}", lines[1]);
        Assert.Contains("\"value\":false}", lines[2]);
        Assert.Contains("reported by its text", lines[4]);
    }

    [Fact]
    public void Unknown_at_the_start_then_granted_then_denied_switches_collection_on_and_off_and_the_stop_unsubscribes()
    {
        using var rig = Rig(ConsentStatus.Unknown);
        Crashes.LogMessage("before");
        Assert.False(Crashes.Reporter!.CollectionEnabled);
        Assert.False(File.Exists(ReportsPath(rig)));

        // A change of another consent type must leave collection off.
        Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted);
        Assert.False(Crashes.Reporter.CollectionEnabled);
        // The type's own status stays Unknown; the entry for the crash service's id is what
        // switches collection.
        Consent.Change(ConsentType.Legal, ConsentStatus.Unknown, (DesktopFirebaseCrashlyticsService.UsercentricsID, ConsentStatus.Granted));
        Crashes.LogMessage("while on");
        Consent.Change(ConsentType.Legal, ConsentStatus.Unknown, (DesktopFirebaseCrashlyticsService.UsercentricsID, ConsentStatus.Denied));
        Crashes.LogMessage("after");
        var text = File.ReadAllText(ReportsPath(rig));
        Assert.Contains("while on", text);
        // The file is read after collection had been on, so this also shows that the earlier
        // message was dropped, not held back until consent came.
        Assert.DoesNotContain("before", text);
        Assert.DoesNotContain("after", text);

        // The reference is taken before the shutdown, because Core is what the property asks for
        // it. The shutdown ends through a callback, so frames run until it has.
        var consent = Consent;
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        rig.Engine.FramesUntil(() => stopped);
        Assert.Equal(0, consent.Subscribers);
    }
}
