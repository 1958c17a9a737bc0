/*
 * Exercises the desktop push messaging service inside a started engine rig, with the token outcome
 * and the launch extras scripted through configuration. Each test builds its rig first, then
 * attaches handlers to the service that Core hands out, and only then lets frames run or pushes a
 * message in. The rig's log is part of the result, since a message that cannot be read is told by
 * an error line as well as by a null event. The last test uses the rig only as surroundings and
 * checks the configuration node's import directly.
 */
using Game.Tests.Support;
using Veltrane.Firebase;
using Veltrane.Firebase.Desktop;

namespace Game.Tests.Privacy;

using Core = Veltrane.Core;

/// <summary>Push messages: the token and its refresh, the launch notification's data reported once, messages while
/// running, and the settings import.</summary>
[Collection("Engine")]
public sealed class PushMessagesTests
{
    /// <summary>
    /// The extras go in as raw JSON and must form a whole value by themselves, while the token
    /// outcome is placed between quotes.
    /// </summary>
    private static FacadeRig Rig(string extras = "{}", string token = "success") =>
        new($$""" "firebaseMessagingStandIn": { "tokenOutcome": "{{token}}", "launchExtras": {{extras}} } """, [typeof(DesktopFirebaseMessagingService)]);

    /// <summary>
    /// Asked from Core at each use, so a line after a restart talks to the service of the current
    /// run and needs its handlers attached anew.
    /// </summary>
    private static DesktopFirebaseMessagingService Push => Core.GetService<DesktopFirebaseMessagingService>()!;

    [Fact]
    public void The_token_arrives_through_the_callback_object_is_kept_and_a_refresh_is_announced_again()
    {
        using var rig = Rig();
        var tokens = new List<string>();
        var succeeded = 0;
        Push.TokenReceived += tokens.Add;
        Push.InitializationSucceeded += () => succeeded++;
        // No token exists before a frame has run, which is why handlers attached after the rig's
        // start still hear the first one.
        Assert.Null(Push.PushToken);
        rig.Until(() => Push.PushToken is not null, "the token");
        Assert.Matches("^fcm-[0-9a-f]{32}$", Push.PushToken);
        Veltrane.Native.NativeMessages.Send(DesktopFirebaseMessagingService.GameObjectName, "OnTokenFetchSucceeded", "fcm-refreshed");
        // The first token's value is not known beforehand, so it stands on both sides; the check
        // is that exactly two announcements came and that the second is the refreshed text.
        Assert.Equal([tokens[0], "fcm-refreshed"], tokens);
        Assert.Equal(0, succeeded);

        var first = tokens[0];
        rig.Restart();
        rig.Until(() => Push.PushToken is not null, "the next run's token");
        // The next run gives the first token again, not the refreshed one.
        Assert.Equal(first, Push.PushToken);
    }

    [Fact]
    public void A_failed_token_fetch_leaves_no_token()
    {
        using var rig = Rig(token: "fail");
        rig.Frames(5);
        Assert.Null(Push.PushToken);
        Assert.Empty(rig.Log.Errors);
    }

    [Theory]
    [InlineData("""{ "google.message_id": "m-1", "nembrik.offer": "gems", "campaign": "x" }""", "gems")]
    [InlineData("""{ "nembrik.offer": "gems" }""", null)]
    public void The_launch_notifications_prefixed_data_is_read_at_the_start_and_read_again_without_an_event(string extras, string? offer)
    {
        using var rig = Rig(extras);
        var messages = new List<IReadOnlyDictionary<string, string>?>();
        Push.MessageReceived += messages.Add;
        Push.FetchMessages();
        Assert.Empty(messages);
        // Only prefixed keys are kept, so "campaign" and "google.message_id" are dropped. In the
        // second row the message id is missing, and then even the prefixed offer is ignored.
        Assert.Equal(offer is null ? [] : ["nembrik.offer"], Push.LastMessageData.Keys);

        // A framework restart in the same run reads the same launch intent again: it was reported already.
        var stopped = false;
        // The shutdown reports its end through a callback, so frames must run until it has come
        // before the engine is begun again.
        Core.Deinitialize(() => stopped = true);
        rig.Engine.FramesUntil(() => stopped);
        var counted = 0;
        rig.Begin();
        rig.Until(() => Core.IsInitialized, "the second start");
        Push.MessageReceived += _ => counted++;
        Push.FetchMessages();
        Assert.Equal(0, counted);
        Assert.Equal(offer, Push.LastMessageData.GetValueOrDefault("nembrik.offer"));
    }

    [Theory]
    [InlineData("""{ "data": { "nembrik.level": 5, "nembrik.name": "cup", "other": "x" } }""", "5,cup")]
    [InlineData("""{ "data": """, null)]
    [InlineData("""{ "notification": {} }""", null)]
    [InlineData("""{ "data": { "nembrik.a": "1", "nembrik.a": "2" } }""", null)]
    public void A_message_while_running_gives_its_prefixed_entries_as_text_or_null_when_it_cannot_be_read(string json, string? expected)
    {
        using var rig = Rig();
        var messages = new List<IReadOnlyDictionary<string, string>?>();
        Push.MessageReceived += messages.Add;
        Push.ReceiveMessage(json);
        // Unreadable input still raises the event once, with null. In the first row the number 5
        // becomes the text "5" and "other" is left out, giving "5,cup".
        var message = Assert.Single(messages);
        if (expected is null)
        {
            Assert.Null(message);
            Assert.StartsWith("DesktopFirebaseMessagingService Error while loading json\n", Assert.Single(rig.Log.Errors), StringComparison.Ordinal);
            Assert.Empty(Push.LastMessageData);
            return;
        }
        Assert.Equal(expected, string.Join(",", message!.Values));
        Assert.Equal(["nembrik.level", "nembrik.name"], Push.LastMessageData.Keys);
    }

    /// <summary>
    /// One filled platform is enough, two empty ones import as false, and "true" against "false"
    /// fails and leaves the setting false.
    /// </summary>
    [Theory]
    [InlineData("true", "", true, true)]
    [InlineData("", "true", true, true)]
    [InlineData("true", "true", true, true)]
    [InlineData("", "", true, false)]
    [InlineData("true", "false", false, false)]
    public void The_push_setting_is_imported_when_the_platforms_agree(string android, string ios, bool ok, bool pushManual)
    {
        using var rig = Rig();
        var node = new FirebaseCloudMessagingConfigNode();
        var settings = new SocialNetworkTests.Settings(new() { ["push_manual"] = android }, new() { ["push_manual"] = ios });
        Assert.Equal(ok, node.TryImport(settings));
        Assert.Equal(pushManual, node.pushManual);
        if (!ok)
            Assert.Contains(rig.Log.Errors, e => e == "FirebaseCloudMessagingConfigNode error importing configuration from plist. Value of 'push_manual' in AndroidParameters 'true' is not equal to value in iOS plist 'false'. Make sure they are the same and import again.");
    }
}
