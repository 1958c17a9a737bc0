/*
 * Sets a player's name and avatar through the server functions, then reads them back from the
 * places where they must show: the reply, the user data, the stored account, another player's view
 * and the next start. One test feeds names through the cleaning rules, and the other walks a
 * single player from refusals to accepted values. StartAsync gives both a rig with the cosmetics
 * and avatar catalogue borrowed from VanityServerTests. The second test runs once per database,
 * while the name table runs without PostgreSQL.
 */
using System.Text.Json.Nodes;
using static Server.Tests.TestBackend;

namespace Server.Tests.LiveOps;

/// <summary>The name and the avatar other players see, decided by the server, on SQLite and on PostgreSQL.</summary>
[Collection(PostgresCollection.Name)]
public sealed class UserDataServerTests(PostgresFixture postgres)
{
    /// <summary>
    /// With onPostgres a new database is taken from the fixture, so runs share no rows; null leaves
    /// the rig on its default database.
    /// </summary>
    private Task<LiveOpsRig> StartAsync(bool onPostgres) =>
        LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: VanityServerTests.Catalogue), database: onPostgres ? postgres.NewDatabase() : null);

    /// <summary>
    /// Built through JsonObject so that control characters, quotes and emoji are escaped properly;
    /// pasting the name into a JSON string would break on "\0".
    /// </summary>
    private static string Name(string name) => new JsonObject { ["UserName"] = name }.ToJsonString();

    private static string Avatar(string id) => new JsonObject { ["AvatarId"] = id }.ToJsonString();

    /// <summary>A name as sent, and what is stored (null: refused with "nameInvalid").</summary>
    public static TheoryData<string, string?> Names() => new()
    {
        { "😀😀😀😀😀", null },
        { "Golf", null },
        { "Golfr", "Golfr" },
        { "Golf😀", null },
        { "Golfer😀", "Golfer" },
        { "\u202EGolfer\u2066", "Golfer" },
        { "Gol\u0007fer\0", "Golfer" },
        { "  Golfer5  ", "Golfer5" },
        { "Sixteen_letters!", "Sixteen_letters!" },
        { "Seventeen_letters", null },
        { new string('a', 300), null },
    };

    /// <summary>
    /// Length is judged after cleaning: "Golf😀" leaves 4 letters and is refused, while "Golfer😀"
    /// leaves 6 and is stored. The plain names mark the edges: 5 and 16 characters pass, 4 and 17
    /// do not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_name_is_stored_cleaned_or_refused(string sent, string? stored)
    {
        await using var rig = await StartAsync(onPostgres: false);
        if (stored is null)
        {
            await rig.RefusedAsync("UserDataSetUserName", Name(sent), "nameInvalid");
            // A new account has no display name, so null here shows that the refused name was not
            // stored even in part.
            Assert.Null(rig.Backend.Services.Store.GetAccount(rig.PlayFabId)!.DisplayName);
            return;
        }
        var reply = await rig.OkAsync("UserDataSetUserName", Name(sent));
        Assert.Equal(stored, reply["UserName"]!.GetValue<string>());
        Assert.Equal(stored, rig.Backend.Services.Store.GetAccount(rig.PlayFabId)!.DisplayName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_name_and_an_avatar_reach_another_players_view_of_the_card_and_the_next_login(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        Assert.Equal("0", (await rig.UserDataAsync())["userProfileUserData"]!["avatarId"]!.GetValue<string>());
        // A string that is no valid avatar id gives avatarInvalid, while a JSON number in place of
        // a string gives InvalidArgument. " 3" is refused although a lenient integer parse would
        // take it, and 99999999999 does not fit in 32 bits.
        foreach (var (args, key) in new[]
        {
            (Avatar("8"), "avatarInvalid"),
            (Avatar("-3"), "avatarInvalid"),
            (Avatar("abc"), "avatarInvalid"),
            (Avatar(" 3"), "avatarInvalid"),
            (Avatar("99999999999"), "avatarInvalid"),
            ("""{"AvatarId": 3}""", "InvalidArgument"),
            ("""{"UserName": 3}""", "InvalidArgument"),
        })
            await rig.RefusedAsync(args.Contains("UserName") ? "UserDataSetUserName" : "UserDataSetAvatar", args, key);
        // The version is still 0, so none of the refusals above wrote user data.
        Assert.Equal(0u, rig.DataVersion);

        await rig.OkAsync("UserDataSetUserName", Name("Golfer5"));
        var avatar = await rig.OkAsync("UserDataSetAvatar", Avatar("3"));
        Assert.Equal(("3", "3"), (avatar["AvatarId"]!.GetValue<string>(), avatar["userData"]!["userProfileUserData"]!["avatarId"]!.GetValue<string>()));
        Assert.Equal("3", (await rig.UserDataAsync())["userProfileUserData"]!["avatarId"]!.GetValue<string>());

        // A second account on a random device id reads the card, which checks the public view and
        // not the owner's own data.
        var (other, _) = await rig.Backend.LoginDeviceAsync("device-" + Guid.NewGuid().ToString("N"));
        var card = JsonNode.Parse((await EnvelopeAsync(other, "GetPlayerProfile", new JsonObject { ["playerID"] = rig.PlayFabId }.ToJsonString())).GetProperty("data").GetString()!)!;
        Assert.Equal(("Golfer5", "3"), (card["userDisplayName"]!.GetValue<string>(), card["userAvatar"]!.GetValue<string>()));

        await rig.AdvanceAsync(TimeSpan.FromMinutes(1));
        var start = await rig.OkAsync("ApplicationStartClient");
        Assert.Equal("3", start["userData"]!["userProfileUserData"]!["avatarId"]!.GetValue<string>());
        // The name is read from the account record, whereas the avatar above comes from the user
        // data.
        Assert.Equal("Golfer5", rig.Backend.Services.Store.GetAccount(rig.PlayFabId)!.DisplayName);
    }
}
