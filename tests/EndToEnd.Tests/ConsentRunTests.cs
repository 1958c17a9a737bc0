namespace EndToEnd.Tests;

/// <summary>The consent dialog clicked in one run; the next run's answer comes from the decisions the stand-in kept.</summary>
[ParallelSafe]
public sealed class ConsentRunTests
{
    // The dialog of the packed seven services in the 1280 x 720 screen: the second service's switch, then Save.
    private const string Clicks = """
        wait scene ready 600
        1 move 920 498
        2 down 920 498
        3 up 920 498
        10 move 790 83
        11 down 790 83
        12 up 790 83
        """;

    [Fact]
    public void The_dialogs_switches_saved_by_clicks_answer_the_next_start()
    {
        using var game = new GameRun();
        var script = Path.Combine(game.DataFolder, "consent-clicks.txt");
        File.WriteAllText(script, Clicks);
        var first = game.Show(60, "--consent-dialog", "--input-script", script);
        Assert.True(first.Code == 0, first.ToString());
        // The demo switched the first service on; the click the second; Save kept both and denied the rest.
        Assert.Contains("[ConsentDemo] The dialog closed: 84ePioogJ28B-Y Granted, SfwUeV-glvfxTj Granted, Qn2bT8cKxWv4Lm Denied", first.Output);

        // An undecided player would now be granted everything; this one decided, and the file answers.
        var second = game.RunUntil("wait backend login 90", 30, "--consent", "granted", "--attribution", "tiktok_ads");
        Assert.True(second.Code == 0, second.ToString());
        var decisions = File.ReadAllText(Path.Combine(game.DataFolder, "consent", "usercentrics.json"));
        Assert.Contains("\"templateId\": \"Qn2bT8cKxWv4Lm\",\n      \"status\": false", decisions);
        var firebase = File.ReadAllLines(Path.Combine(game.DataFolder, "analytics", "firebase.jsonl"));
        // The demo's two answers, then the second start's (once more when the downloaded configuration restarts the framework).
        var consents = firebase.Where(l => l.Contains("\"kind\":\"Consent\"")).Select(l => l.Contains("\"granted\"") ? "granted" : "denied").ToArray();
        Assert.Equal(["denied", "granted"], consents[..2]);
        Assert.NotEmpty(consents[2..]);
        Assert.All(consents[2..], c => Assert.Equal("granted", c));
        // The attribution's consent is one the dialog denied: the SDK runs anonymised and asks for no conversion.
        var attribution = File.ReadAllText(Path.Combine(game.DataFolder, "analytics", "attribution.jsonl"));
        Assert.Contains("\"kind\":\"SdkCall\",\"name\":\"anonymizeUser\",\"values\":{\"anonymize\":1}", attribution);
        Assert.DoesNotContain("conversion_data", attribution);
    }

    [Fact]
    public void A_player_in_Brazil_without_the_age_signal_keeps_the_child_rule_set_and_the_identifier_is_denied_unfetched()
    {
        using var game = new GameRun();
        var run = game.RunUntil("wait backend login 90", 30, "--consent", "denied", "--consent-region", "BR", "--age-signal", "Denied");
        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("AgeRangeStatus: Denied", run.Output + run.Errors);
        Assert.Contains("[Consent] Consent answered: AgeCompliance Denied, 84ePioogJ28B-Y Denied", run.Output);
        Assert.Contains("AdvertisingIdentifier Denied.", run.Output);
        Assert.DoesNotContain("Rule set: halvessa-general.", run.Output);
        // The house ads fetch the identifier for themselves; the platform did not limit tracking, the age answer denied it.
        Assert.DoesNotContain("[AdvertisingId] Fetched; limit-ad-tracking on.", run.Output);
    }

    [Theory]
    [InlineData(false, "Granted", "off")]
    [InlineData(true, "Denied", "on")]
    public void A_granting_player_gets_the_general_rule_set_and_the_identifier_follows_limit_ad_tracking(bool limit, string identifier, string tracking)
    {
        using var game = new GameRun();
        string[] args = limit ? ["--consent", "granted", "--limit-ad-tracking"] : ["--consent", "granted"];
        var run = game.RunUntil("wait backend login 90", 30, args);
        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("[Consent] Rule set: halvessa-general.", run.Output);
        Assert.Contains("[Consent] Consent answered: AgeCompliance Granted, 84ePioogJ28B-Y Granted", run.Output);
        Assert.Contains($"Kq7mZr2Lw Granted, AdvertisingIdentifier {identifier}.", run.Output);
        Assert.Contains($"[AdvertisingId] Fetched; limit-ad-tracking {tracking}.", run.Output);
        var decisions = File.ReadAllText(Path.Combine(game.DataFolder, "consent", "usercentrics.json"));
        Assert.Contains("\"templateId\": \"Dv8tTq2LmZ4wXe\",\n      \"status\": true", decisions);
    }

    [Fact]
    public void A_new_player_who_presses_accept_all_on_the_first_layer_starts_with_every_service_granted()
    {
        using var game = new GameRun();
        var script = Path.Combine(game.DataFolder, "consent-sheet.txt");
        // Accept all on the centred sheet of the 1280 x 720 screen (origin bottom left), then the login.
        File.WriteAllText(script, """
            wait consent sheet 120
            30 move 380 330
            31 down 380 330
            32 up 380 330
            wait backend login 90
            """);
        // The clicks' frames count toward the run's, so it lasts past them and the login.
        var run = game.Run(120, "--consent", "ask", "--input-script", script);
        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("[Consent] Consent answered: AgeCompliance Granted, 84ePioogJ28B-Y Granted", run.Output);
        var decisions = File.ReadAllText(Path.Combine(game.DataFolder, "consent", "usercentrics.json"));
        Assert.DoesNotContain("\"status\": false", decisions);
        Assert.Equal(7, decisions.Split("\"status\": true").Length - 1);
    }

    [Fact]
    public void Quitting_while_the_first_layer_waits_for_its_answer_stops_at_once_and_keeps_saving_locked()
    {
        using var game = new GameRun();
        var run = game.RunUntil("wait consent sheet 120", 30, "--consent", "ask");
        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("[StartupState] The application quits during the start-up; the initial loading stops here.", run.Output);
        // Before, the stop waited out the stored values' limit and then unlocked saving on the way out.
        Assert.DoesNotContain("did not finish shutting down", run.Output + run.Errors);
        Assert.DoesNotContain("The stored values did not arrive", run.Output + run.Errors);
        Assert.DoesNotContain("[StartupState] The initial loading has ended", run.Output);
        Assert.DoesNotContain("[StateService] A state switch stopped before its end", run.Output + run.Errors);
    }
}
