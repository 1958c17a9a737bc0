/*
 * Feeds ready-made login replies into the facade's login completion and checks what the facade
 * then holds and raises. The fixture's CompleteLogin plays the part of the login, while the stub's
 * AutoReply answers the application start call that completion makes, so AutoReply must be set
 * before CompleteLogin. Player id, tags, segments and title data come from the reply, user data
 * comes from the start function's answer, and only a successful start makes the backend ready. The
 * last test hands rewards directly to the facade's event.
 */
using Tarvik.Backend.PlayFab;
using Vendors.PlayFab;
using Veltrane.GameBackend;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Backend.Tests.Facade;

/// <summary>What a successful login hands the facade, and the application start that must succeed before it is ready.</summary>
[Collection("Engine")]
public sealed class LoginCompletionTests
{
    /// <summary>
    /// Builds the smallest reply the tests need: null title data or variables become empty
    /// collections, and the loose trailing strings become the profile's tags. The player id and the
    /// one variant "v1" are fixed, so tests can compare against them.
    /// </summary>
    private static PlayFabLoginReply Reply(Dictionary<string, string>? titleData = null, List<Variable>? variables = null, params string[] tags) => new()
    {
        PlayFabId = "00000000000000AB",
        InfoResultPayload = new GetPlayerCombinedInfoResultPayload
        {
            PlayerProfile = new PlayerProfileModel { Tags = tags.Select(t => new TagModel { TagValue = t }).ToList() },
            TitleData = titleData ?? new Dictionary<string, string>(),
        },
        TreatmentAssignment = new TreatmentAssignment { Variants = new List<string> { "v1" }, Variables = variables ?? new List<Variable>() },
    };

    [Fact]
    public void The_login_reply_gives_id_tags_segments_and_application_data_and_features_are_filled_before_ready()
    {
        using var fixture = new FacadeFixture();
        var backend = fixture.Backend;
        var order = new List<string>();
        // Each handler notes IsReady at the moment it is called, so one list proves both the order
        // of the events and the state in which each was raised.
        backend.UserDataEntryReceived += _ => order.Add("user data, ready " + backend.IsReady);
        backend.LoginSucceeded += _ => order.Add("login succeeded, ready " + backend.IsReady);
        // The user data travels inside the start function's answer, which is why it can reach its
        // listeners before the backend is ready.
        fixture.Stub.AutoReply = r => StubReply.Function(r.FunctionName!, true, """{"userData":{"C_UD":{}}}""");

        // Tags are cut to the part after their last dot and repeats are dropped:
        // "title.group.Gold" and "other.Gold" both give "Gold", while "Silver" has no dot and
        // stays whole.
        var reply = Reply(new Dictionary<string, string> { ["k"] = "v" }, null, "title.group.Gold", "other.Gold", "Silver");
        var completion = fixture.CompleteLogin(reply);

        Assert.True(completion.Result.IsSuccessful);
        // Reported is false after a successful start and true in the failing test below, where the
        // callback has already been given its answer.
        Assert.False(completion.Reported);
        Assert.Same(reply, completion.Result.GameBackendLoginResult);
        Assert.Equal(new[] { "user data, ready False", "login succeeded, ready True" }, order);
        Assert.Equal("00000000000000AB", backend.PlayerId);
        Assert.Equal(new[] { "Gold", "Silver" }, backend.PlayerTags);
        // Variants and title data are checked by reference: the facade keeps the reply's own
        // objects, so a later change to them would show through the facade.
        Assert.Same(reply.TreatmentAssignment.Variants, backend.PlayerSegments);
        Assert.Same(reply.InfoResultPayload!.TitleData, backend.ApplicationData);
        // Single also proves that completing a login sends exactly one request, and that its
        // parameters are these two in this order.
        Assert.Equal(new[] { "serverVersion", "respComp" }, fixture.Stub.Requests.Single().Parameters.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_failed_application_start_reports_its_own_text_to_the_callback_and_returns_the_functions_error()
    {
        using var fixture = new FacadeFixture();
        var succeeded = false;
        fixture.Backend.LoginSucceeded += _ => succeeded = true;
        // The third argument, the data, is null and the fourth is the function's own error text,
        // which is followed through the checks below.
        fixture.Stub.AutoReply = r => StubReply.Function(r.FunctionName!, false, null, "no start today");
        var callbacks = new List<(bool, string)>();

        var completion = fixture.CompleteLogin(Reply(), (ok, message) => callbacks.Add((ok, message)));

        Assert.True(completion.Reported);
        Assert.False(completion.Result.IsSuccessful);
        Assert.Equal("no start today", completion.Result.ErrorMessage);
        // Three places get three texts: the callback gets the fixed "ApplicationStartClient
        // failed", the result gets the function's "no start today", and the log joins the two.
        Assert.Equal(new[] { (false, "ApplicationStartClient failed") }, callbacks);
        Assert.False(fixture.Backend.IsReady);
        Assert.False(succeeded);
        // The id is taken from the login reply before the start is called, so it remains although
        // the backend did not become ready.
        Assert.Equal("00000000000000AB", fixture.Backend.PlayerId);
        Assert.Contains(fixture.Log.Errors, e => e == "ApplicationStartClient failed. Reason: no start today");
    }

    /// <summary>
    /// The variable sends "shop" to "shop_B". With that entry present the lookup gives
    /// "redirected"; without it the key's own "plain" is used; a key in neither place gives null.
    /// </summary>
    [Theory]
    [InlineData("shop", true, "redirected")]
    [InlineData("shop", false, "plain")]
    [InlineData("absent", true, null)]
    public void An_experiment_variable_named_like_a_key_redirects_it_when_its_target_exists(string key, bool targetExists, string? expected)
    {
        using var fixture = new FacadeFixture();
        fixture.Stub.AutoReply = r => StubReply.Function(r.FunctionName!, true, "{}");
        var titleData = new Dictionary<string, string> { ["shop"] = "plain" };
        if (targetExists)
            titleData["shop_B"] = "redirected";
        fixture.CompleteLogin(Reply(titleData, new List<Variable> { new() { Name = "shop", Value = "shop_B" } }));
        Assert.Equal(expected, fixture.Backend.GetApplicationData(key));
    }

    [Fact]
    public void Rewards_handed_on_reach_their_listeners_with_their_source()
    {
        using var fixture = new FacadeFixture();
        // Raising the event with no subscriber must not throw; the single entry heard later also
        // shows that this call is not kept and replayed to a late listener.
        fixture.Backend.HandleRewards(new List<Tarvik.Backend.RewardData>(), "nobody listens");
        var heard = new List<string>();
        fixture.Backend.RewardsReceived += (rewards, source) => heard.Add($"{rewards.Count} from {source}");
        fixture.Backend.HandleRewards(new List<Tarvik.Backend.RewardData> { new("Currency", "SC", 5) }, "chest");
        Assert.Equal(new[] { "1 from chest" }, heard);
    }
}
