using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>A storm of malformed and hostile requests: each must get a 4xx in the service's shape, and the
/// database must hold only what the valid calls wrote.</summary>
[ParallelSafe]
public sealed class RobustnessTests
{
    private static readonly string[] Hostile =
    {
        "'; DROP TABLE accounts; --", "\" OR 1=1 --", "Robert'); DELETE FROM user_data;--", "../../etc/passwd", "%00", "\u0000",
        "<script>alert(1)</script>", "${jndi:ldap://x}", "\ud800", "💥", "", " ",
    };

    private static readonly string[] SessionPaths =
    {
        "/Client/LinkAndroidDeviceID", "/Client/UnlinkAndroidDeviceID", "/Client/LinkGooglePlayGamesServicesAccount", "/Client/LinkGoogleAccount",
        "/Client/UnlinkGooglePlayGamesServicesAccount", "/Client/UnlinkGoogleAccount", "/Client/GetTime", "/Client/UpdateUserData",
        "/Client/GetUserData", "/Client/GetTitleData",
    };

    private static readonly string[] EntityPaths =
    {
        "/CloudScript/ExecuteFunction", "/File/GetFiles", "/File/InitiateFileUploads", "/File/AbortFileUploads", "/File/FinalizeFileUploads", "/File/DeleteFiles",
    };

    private static readonly string[] LoginPaths = { "/Client/LoginWithAndroidDeviceID", "/Client/LoginWithGooglePlayGamesServices", "/Client/LoginWithGoogleAccount" };

    [Fact]
    public async Task Ten_thousand_hostile_requests_get_service_errors_and_write_nothing()
    {
        // An outside-source A/B test, so reports of device assignments have something to be checked against.
        // The item catalogue, the exchange and a chest for sale, so the inventory's, the wallet's and the shop's functions decide rather than refuse unconfigured.
        const string TitleData = """
            {"Greeting": "hello", "Config": {"a": 1}, "abTestsConfig": {"at": [{"nm": "T", "src": 1, "sd": "2020-01-01T00:00:00Z", "ed": "2100-01-01T00:00:00Z", "trg": {"prc": 100}, "vrs": [{"v": "a"}]}]},
            "InventoryConfig": {"typeItems": [{"type": "bat", "slotId": "0", "items": [{"itemId": "bat_a", "rarity": "common", "type": "bat", "upgradeType": "common"}, {"itemId": "bat_b", "rarity": "rare", "type": "bat", "upgradeType": "common"}]}],
              "defaultOwnedItems": ["bat_a"], "typesUpgradeData": [{"upgradeType": "common", "upgradeData": [{"itemsNeeded": 1, "softCurrencyNeeded": 0}, {"itemsNeeded": 2, "softCurrencyNeeded": 20}]}],
              "typesConversionData": [{"type": "common", "scConversion": 5}]},
            "CurrencyConfig": {"hardCurrencyToSoftExchangeRatio": 20, "softCurrencyPacks": [{"itemId": "sc_pack_1", "amount": 500, "price": 25}]},
            "chestsConfig": {"chestsWithRarityDraws": [{"chestId": "Gold", "level": 1, "minSoftCurrency": 5, "maxSoftCurrency": 9, "cardsCount": 2}]}, "ShopConfig": {"chestPrices": {"Gold": [50]}},
            "vanityConfig": {"types": [{"type": "hat", "emptyChance": 0.5, "vanities": [{"itemId": "hat_a", "starter": true}, {"itemId": "hat_b"}]}]}, "AvatarsConfig": {"avatars": [{"ID": 0}, {"ID": 1, "IsDefault": false}]}}
            """;
        // The house-ad title too, so the queue and tracking routes answer from real queues.
        var titleData = TitleData.TrimEnd()[..^1] + ", \"" + Features.CrossPromo.CrossPromoTitle.TitleDataKey + "\": " + CrossPromo.CrossPromoFixture.TitleData().ToJsonString() + "}";
        await using var backend = await StartAsync(configure: o => o.ThrottleBurst = o.ThrottlePerSecond = 1_000_000, titleData: titleData, content: CrossPromo.CrossPromoFixture.WriteFiles);
        var (client, login) = await backend.LoginDeviceAsync("the-valid-device");
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["valid"] = "yes" } }));
        var ticket = login.SessionTicket;
        var entityToken = login.EntityToken!.EntityToken;

        var failures = new ConcurrentBag<string>();
        // Redirects stay unfollowed: a click's last hop is a store page off this machine.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = backend.Address, Timeout = TimeSpan.FromSeconds(60) };
        await Parallel.ForEachAsync(Enumerable.Range(0, 10_000), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, cancellation) =>
        {
            var random = new Random(i);
            using var request = Build(random, ticket, entityToken, login.EntityToken.Entity!.Id);
            var description = $"#{i} {request.Method} {request.RequestUri}";
            try
            {
                using var response = await http.SendAsync(request, cancellation);
                var status = (int)response.StatusCode;
                var text = await response.Content.ReadAsStringAsync(cancellation);
                if (status == 200 && FailedEnvelope(text))
                    return;
                // The house-ad routes answer a fit query or hit as the client expects: a queue, no content, a redirect.
                if (status is 200 or 204 or 301 or 302 && IsHouseAdRoute(request.RequestUri!))
                    return;
                if (status < 400 || status > 499)
                {
                    failures.Add($"{description}: HTTP {status} {Cut(text)}");
                    return;
                }
                using var body = JsonDocument.Parse(text);
                var root = body.RootElement;
                if (root.GetProperty("code").GetInt32() != status || root.GetProperty("status").ValueKind != JsonValueKind.String
                    || root.GetProperty("error").ValueKind != JsonValueKind.String || !root.GetProperty("errorCode").TryGetInt32(out _)
                    || root.GetProperty("errorMessage").ValueKind != JsonValueKind.String)
                    failures.Add($"{description}: not the service's error shape: {Cut(text)}");
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                failures.Add($"{description}: {e.Message}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Take(20)));

        // The server still answers, and the database holds only the valid calls' writes.
        Ok(await client.GetTimeAsync(new GetTimeRequest()));
        await using var db = new SqliteConnection($"Data Source={backend.DatabasePath};Mode=ReadOnly;Pooling=False");
        await db.OpenAsync();
        long Count(string table)
        {
            using var command = db.CreateCommand();
            command.CommandText = $"SELECT COUNT(*) FROM {table}";
            return (long)command.ExecuteScalar()!;
        }
        Assert.Equal(1, Count("accounts"));
        Assert.Equal(1, Count("identities"));
        Assert.Equal(1, Count("user_data"));
        Assert.Equal(10, Count("title_data"));
        foreach (var table in new[] { "files", "file_uploads", "feature_state", "public_projections", "tags", "link_conflicts", "gs_players", "gs_codes", "ab_participation", "store_transactions", "league_groups", "league_members", "leaderboards_trophies", "leaderboards_seasons" })
            Assert.Equal(0, Count(table));
        // The functions given bad arguments answered with failed envelopes, each logged as a failed call (one
        // count: the call log is written in batches, so two counts could see different rows).
        Assert.Equal(0, Count("function_calls WHERE success <> 0"));
        Assert.Equal("yes", Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data["valid"].Value);
    }

    private static HttpRequestMessage Build(Random random, string ticket, string entityToken, string entityId)
    {
        string Pick(string[] values) => values[random.Next(values.Length)];
        string Garbage() => random.Next(4) switch
        {
            0 => Pick(Hostile),
            1 => new string((char)random.Next(32, 127), random.Next(0, 400)),
            2 => new string('A', random.Next(100_000, 400_000)),
            _ => Convert.ToBase64String(RandomBytes(random, random.Next(1, 64))),
        };
        string WrongValue() => random.Next(6) switch
        {
            0 => random.Next().ToString(),
            1 => "true",
            2 => "[1,\"a\",null]",
            3 => "{\"x\":{\"y\":[]}}",
            4 => "-1e999",
            _ => "null",
        };
        string Json(object value) => JsonSerializer.Serialize(value);

        var kind = random.Next(22);
        string method = "POST";
        string path;
        string? body;
        var headers = new List<(string, string)>();
        switch (kind)
        {
            case 0: // not JSON at all
                path = Pick(LoginPaths);
                body = Encoding.Latin1.GetString(RandomBytes(random, random.Next(1, 2000)));
                if (body.TrimStart().StartsWith('{') || body.Length == 0)
                    body = "{" + body;
                break;
            case 1: // wrong types
                path = Pick(LoginPaths);
                body = $"{{\"TitleId\":{WrongValue()},\"AndroidDeviceId\":{WrongValue()},\"ServerAuthCode\":{WrongValue()},\"CreateAccount\":{(random.Next(2) == 0 ? "\"yes\"" : "true")}}}";
                if (!body.Contains("\"yes\"") && body.Contains("\"TitleId\":null"))
                    body = body.Replace("\"TitleId\":null", "\"TitleId\":7");
                break;
            case 2: // a wrong title, hostile ids
                path = Pick(LoginPaths);
                body = Json(new Dictionary<string, object> { ["TitleId"] = Garbage() + "x", ["AndroidDeviceId"] = Garbage(), ["ServerAuthCode"] = Garbage(), ["CreateAccount"] = true });
                break;
            case 3: // the right title, ids that cannot be valid
                path = random.Next(2) == 0 ? LoginPaths[0] : Pick(LoginPaths);
                var id = random.Next(3) switch { 0 => "", 1 => new string('d', 101 + random.Next(1000)), _ => null };
                body = id == null ? Json(new { TitleId = TitleId, CreateAccount = true }) : Json(new { TitleId = TitleId, AndroidDeviceId = id, ServerAuthCode = Garbage() + "-unknown", CreateAccount = true });
                break;
            case 4: // forged or missing session tickets
                path = Pick(SessionPaths);
                body = Json(new { AndroidDeviceId = Garbage(), Data = new Dictionary<string, string> { [Pick(Hostile) + "k"] = Garbage() } });
                if (random.Next(3) > 0)
                    headers.Add(("X-Authorization", random.Next(2) == 0 ? Pick(Hostile) + "t" : Convert.ToBase64String(RandomBytes(random, random.Next(1, 3000)))));
                break;
            case 5: // forged entity tokens, or a ticket where an entity token belongs
                path = Pick(EntityPaths);
                body = Json(new { FunctionName = "DebugEcho", Entity = new { Id = entityId } });
                headers.Add(random.Next(2) == 0 ? ("X-EntityToken", Pick(Hostile) + "e") : ("X-EntityToken", ticket));
                break;
            case 6: // a valid session, a user-data update that cannot be valid
                path = "/Client/UpdateUserData";
                headers.Add(("X-Authorization", ticket));
                body = random.Next(6) switch
                {
                    0 => $"{{\"Data\":{{\"k\":{random.Next()}}}}}",
                    1 => "{\"Data\":{}}",
                    2 => Json(new { Data = new Dictionary<string, string> { ["k"] = "v" }, Permission = Pick(Hostile) + "p" }),
                    3 => "{\"KeysToRemove\":\"" + Pick(Hostile).Replace("\"", "") + "\"}",
                    4 => Json(new { Data = Enumerable.Range(0, 65 + random.Next(10)).ToDictionary(n => $"k{n}", n => "v") }),
                    _ => Json(new { Data = new Dictionary<string, string> { ["big"] = new string('b', 300_001) } }),
                };
                break;
            case 7: // a valid session, reads with bad arguments
                path = random.Next(2) == 0 ? "/Client/GetUserData" : "/Client/GetTitleData";
                headers.Add(("X-Authorization", ticket));
                body = random.Next(3) switch
                {
                    0 => "{\"Keys\":[1,2,3]}",
                    1 => Json(new { Keys = new[] { new string('k', 300) } }),
                    _ => path == "/Client/GetUserData" ? Json(new { PlayFabId = Pick(Hostile) + "'" }) : "{\"Keys\":{\"a\":1}}",
                };
                break;
            case 8: // a valid entity token, functions and files with bad arguments
                path = Pick(EntityPaths);
                headers.Add(("X-EntityToken", entityToken));
                body = path == "/CloudScript/ExecuteFunction"
                    ? random.Next(4) switch
                    {
                        0 => Json(new { FunctionName = Pick(Hostile) + "Nope" }),
                        1 => "{\"FunctionName\":5}",
                        2 => "{\"FunctionName\":\"DebugEcho\",\"FunctionParameter\":[1]}",
                        _ => "{\"FunctionName\":\"DebugEcho\",\"FunctionParameter\":{\"respComp\":\"no\"}}",
                    }
                    : (path == "/File/GetFiles" ? 2 * random.Next(2) : random.Next(3)) switch
                    {
                        0 => Json(new { Entity = new { Id = "0000000000000000", Type = "title_player_account" }, FileNames = new[] { "a" } }),
                        1 => Json(new { Entity = new { Id = entityId }, FileNames = new[] { Pick(Hostile) + "/.." } }),
                        _ => Json(new { Entity = new { Id = entityId, Type = Pick(Hostile) + "t" }, FileNames = new[] { "a" } }),
                    };
                break;
            case 9: // addresses that do not exist, and wrong methods
                method = random.Next(2) == 0 ? "POST" : Pick(new[] { "GET", "PUT", "DELETE", "PATCH" });
                var segment = PathSafe(Garbage());
                path = method == "POST" ? "/" + Uri.EscapeDataString(segment.Length > 200 ? segment[..200] : segment) + "/x" : Pick(SessionPaths);
                body = "{}";
                break;
            case 10: // capability addresses with made-up tokens
                bool download = random.Next(2) == 0;
                method = download ? "GET" : "PUT";
                path = (download ? "/File/Download/" : "/File/Upload/") + Uri.EscapeDataString(PathSafe(Pick(Hostile)) + Convert.ToBase64String(RandomBytes(random, 16)));
                body = download ? null : Garbage();
                break;
            case 11: // the sign-in stand-in's code request with bad arguments
                path = "/GameServices/RequestServerAuthCode";
                body = random.Next(2) == 0
                    ? Json(new { PlayerId = Pick(Hostile) + "/", PlayerSecret = "0123456789abcdef0123", DisplayName = "n", GoogleAccountId = "g1" })
                    : Json(new { PlayerId = "p1", PlayerSecret = "short", DisplayName = Garbage(), GoogleAccountId = "g1" });
                break;
            case 12: // nesting deeper than the reader allows
                path = Pick(LoginPaths);
                int depth = 100 + random.Next(5000);
                body = "{\"InfoRequestParameters\":" + new string('[', depth) + new string(']', depth) + "}";
                break;
            case 14: // a valid entity token, a refresh with flags that cannot be valid
                path = "/CloudScript/ExecuteFunction";
                headers.Add(("X-EntityToken", entityToken));
                var flags = random.Next(7) switch
                {
                    0 => "[\"Nope\"]",
                    1 => "[" + string.Join(",", Enumerable.Repeat("\"UserData\"", 33 + random.Next(100))) + "]",
                    2 => "\"UserData\"",
                    3 => "[1,2]",
                    4 => Json(new[] { "UserData", Pick(Hostile) + "x" }),
                    5 => "null",
                    _ => new string('[', 100 + random.Next(1000)) + new string(']', 100 + random.Next(1000)),
                };
                body = "{\"FunctionName\":\"ApplicationIntervalDataRefresh\",\"FunctionParameter\":{\"flags\":" + flags + "}}";
                break;
            case 15: // a valid entity token, device A/B assignments that cannot be read
                path = "/CloudScript/ExecuteFunction";
                headers.Add(("X-EntityToken", entityToken));
                var dataString = random.Next(6) switch
                {
                    0 => Json(Garbage()),
                    1 => Json("{\"data\":[{\"src\":1,\"nm\":\"T\",\"av\":\"a\",\"pad\":\"" + new string('p', 70_000) + "\"}]}"),
                    2 => Json("{\"data\":{\"src\":1}}"),
                    3 => Json("{\"data\":[{\"src\":1,\"nm\":" + random.Next() + ",\"av\":\"a\"}]}"),
                    4 => random.Next().ToString(),
                    _ => "null",
                };
                body = "{\"FunctionName\":\"ABTestsGetParticipationData\",\"FunctionParameter\":{\"dataString\":" + dataString + "}}";
                break;
            case 16: // the store: payments for what is no product, forged transactions, the offer's claim
                string StoreValue() => random.Next(5) switch
                {
                    0 => WrongValue(),
                    1 => Json(Garbage()),
                    2 => random.Next(2) == 0 ? "-9223372036854775808" : "18446744073709551616",
                    3 => Json(new string('9', 129 + random.Next(5000))),
                    _ => Json(Convert.ToHexString(RandomBytes(random, 16)).ToLowerInvariant()),
                };
                switch (random.Next(4))
                {
                    case 0:
                        path = "/Store/Purchase";
                        headers.Add(("X-Authorization", ticket));
                        body = "{\"productId\":" + StoreValue() + "}";
                        break;
                    case 1:
                        path = "/Store/Purchase";
                        if (random.Next(2) == 0)
                            headers.Add(("X-Authorization", Pick(Hostile) + "t"));
                        body = Json(new { productId = "halvessa_gems_80" });
                        break;
                    default:
                        path = "/CloudScript/ExecuteFunction";
                        headers.Add(("X-EntityToken", entityToken));
                        body = random.Next(3) == 0
                            ? "{\"FunctionName\":\"UpsellingOfferClaimNextRewards\",\"FunctionParameter\":{\"x\":" + StoreValue() + "}}"
                            : "{\"FunctionName\":\"StoreValidatePurchase\",\"FunctionParameter\":{\"productId\":" + StoreValue() + ",\"transactionId\":" + StoreValue() + "}}";
                        break;
                }
                break;
            case 17: // the free rewards, the free chest of the day and the wheel: wrong types, huge and negative ids, long strings
                string FeatureValue() => random.Next(4) switch
                {
                    0 => WrongValue(),
                    1 => Json(Garbage()),
                    2 => random.Next(2) == 0 ? "-2147483649" : "99999999999999999999",
                    _ => random.Next(-5, 5).ToString(System.Globalization.CultureInfo.InvariantCulture),
                };
                path = "/CloudScript/ExecuteFunction";
                headers.Add(("X-EntityToken", entityToken));
                body = random.Next(5) switch
                {
                    4 => "{\"FunctionName\":\"SpecialChestsClaimFreeChest\",\"FunctionParameter\":{\"currentFreeChest\":" + FeatureValue() + "}}",
                    0 => "{\"FunctionName\":\"FreeRewardsVideoWatchedForFreeReward\",\"FunctionParameter\":{\"cycle\":" + FeatureValue() + ",\"rewardId\":" + FeatureValue() + "}}",
                    1 => "{\"FunctionName\":\"FreeRewardsClaimVideoChest\",\"FunctionParameter\":{\"videosWatched\":" + FeatureValue() + "}}",
                    2 => "{\"FunctionName\":\"LuckyWheelUpdateTokens\",\"FunctionParameter\":{\"amount\":" + FeatureValue() + ",\"premium\":" + FeatureValue() + "}}",
                    _ => "{\"FunctionName\":\"LuckyWheelClaimReward\",\"FunctionParameter\":{\"useTokens\":" + FeatureValue() + ",\"premium\":" + FeatureValue() + "}}",
                };
                break;
            case 18: // the inventory, the exchange, the chests and the shop's videos: wrong types, huge and negative numbers, long strings, other players' ids
                string ItemValue() => random.Next(5) switch
                {
                    0 => WrongValue(),
                    1 => Json(Garbage()),
                    2 => random.Next(2) == 0 ? "-2147483649" : "99999999999999999999",
                    3 => Json(entityId),
                    _ => Json(new string('b', 65 + random.Next(5000))),
                };
                path = "/CloudScript/ExecuteFunction";
                headers.Add(("X-EntityToken", entityToken));
                body = random.Next(9) switch
                {
                    8 => "{\"FunctionName\":\"ShopVideoForCurrencyWatched\",\"FunctionParameter\":{\"currencyCode\":" + ItemValue() + "}}",
                    5 => "{\"FunctionName\":\"ShopBuyChestForHardCurrency\",\"FunctionParameter\":{\"chestId\":" + ItemValue() + "}}",
                    6 => "{\"FunctionName\":\"ShopBuyChestForHardCurrency\",\"FunctionParameter\":{\"chestId\":" + Json(random.Next(2) == 0 ? "Gold" : "Silver-" + random.Next(-3, 9)) + ",\"price\":" + ItemValue() + "}}",
                    7 => "{\"FunctionName\":\"ChestsOpenAdChest\",\"FunctionParameter\":{\"chestId\":" + ItemValue() + "}}",
                    0 => "{\"FunctionName\":\"InventoryEquipItem\",\"FunctionParameter\":{\"setId\":" + ItemValue() + ",\"itemId\":" + ItemValue() + ",\"slotId\":" + ItemValue() + "}}",
                    1 => "{\"FunctionName\":\"InventoryUpgradeItem\",\"FunctionParameter\":{\"itemId\":" + ItemValue() + "}}",
                    2 => "{\"FunctionName\":\"InventoryMarkItemsSeen\",\"FunctionParameter\":{\"itemIds\":" + (random.Next(2) == 0 ? ItemValue() : "[" + string.Join(",", Enumerable.Range(0, random.Next(1, 100)).Select(_ => ItemValue())) + "]") + "}}",
                    3 => "{\"FunctionName\":\"CurrenciesExchangeHardCurrencyForSoftCurrency\",\"FunctionParameter\":{\"amount\":" + ItemValue() + "}}",
                    _ => "{\"FunctionName\":\"CurrenciesBuySoftCurrencyPack\",\"FunctionParameter\":{\"itemId\":" + ItemValue() + "}}",
                };
                break;
            case 19: // the house-ad server: hostile queries, and tracking hits on made-up creatives with long queries
                string Member() => random.Next(3) switch
                {
                    0 => WrongValue(),
                    1 => Json(Garbage()),
                    _ => Json(Pick(new[] { "default", "offline", "../offline", "com.nembrik.halvessa", "banner", "tiles_banner" })),
                };
                if (random.Next(3) == 0)
                {
                    method = "GET";
                    var creative = random.Next(2) == 0 ? "tiles_banner" : Uri.EscapeDataString(PathSafe(Pick(Hostile)) + "x");
                    var query = PathSafe(Garbage());
                    path = "/CrossPromo/Track/" + Pick(new[] { "impression", "click", "hop", "other" }) + "/" + creative + "?gaid=" + Uri.EscapeDataString(query[..Math.Min(query.Length, 3000)]);
                    body = null;
                    break;
                }
                path = random.Next(2) == 0 ? "/api/runtime/queue" : "/api/runtime/MoreGamesQueue";
                body = random.Next(5) switch
                {
                    0 => Pick(new[] { "null", "[]", "\"text\"", "42", "" }),
                    1 => Encoding.Latin1.GetString(RandomBytes(random, random.Next(1, 20_000))),
                    _ => "{\"productId\":" + Member() + ",\"queueName\":" + Member() + ",\"gaid\":" + Member() + ",\"adUnits\":"
                        + (random.Next(2) == 0 ? Member() : "[" + string.Join(",", Enumerable.Range(0, random.Next(0, 20)).Select(_ => Member())) + "]") + "}",
                };
                break;
            case 20: // the outfit, the body size, the seen marks, the name and the avatar: wrong types, huge and negative numbers, long strings, other players' ids
                string LookValue() => random.Next(6) switch
                {
                    0 => WrongValue(),
                    1 => random.Next(2) == 0 ? "-2147483649" : "99999999999999999999",
                    2 => Json(entityId),
                    3 => Json(Pick(new[] { "-3", "1", "abc", "1.5", "NaN", "hat_c", "\u202e\u0000" })),
                    4 => Json(new string('b', 300 + random.Next(5000))),
                    _ => Json(Garbage()),
                };
                string LookMap() => random.Next(3) == 0 ? LookValue()
                    : "{\"k\":[" + string.Join(",", Enumerable.Range(0, random.Next(0, 80)).Select(_ => random.Next(2) == 0 ? Json("hat") : LookValue())) + "],\"v\":[" + LookValue() + "]}";
                path = "/CloudScript/ExecuteFunction";
                headers.Add(("X-EntityToken", entityToken));
                body = random.Next(6) switch
                {
                    0 => "{\"FunctionName\":\"VanityEquipVanities\",\"FunctionParameter\":{\"vanities\":" + LookMap() + ",\"slot\":" + LookValue() + "}}",
                    1 => "{\"FunctionName\":\"ProfileCustomizationSetParameters\",\"FunctionParameter\":{\"parameters\":" + LookMap() + ",\"slot\":" + LookValue() + "}}",
                    2 => "{\"FunctionName\":\"VanityMarkSeen\",\"FunctionParameter\":{\"vanityIds\":" + (random.Next(2) == 0 ? LookValue() : "[" + string.Join(",", Enumerable.Range(0, random.Next(1, 100)).Select(_ => LookValue())) + "]") + "}}",
                    3 => "{\"FunctionName\":\"DebugVanityGrant\",\"FunctionParameter\":{\"vanityId\":" + LookValue() + "}}",
                    4 => "{\"FunctionName\":\"UserDataSetAvatar\",\"FunctionParameter\":{\"AvatarId\":" + LookValue() + "}}",
                    // Names: never 5 to 16 plain characters, which would be a valid rename.
                    _ => "{\"FunctionName\":\"UserDataSetUserName\",\"FunctionParameter\":{\"UserName\":" + (random.Next(2) == 0 ? WrongValue() : Json(random.Next(2) == 0 ? new string('n', 17 + random.Next(500)) : "\u202e\u0007😀😀😀")) + "}}",
                };
                break;
            case 21: // the league, the trophy boards and the trophy road: wrong types, huge and negative numbers, long strings, other players' ids
                string RankValue() => random.Next(6) switch
                {
                    0 => WrongValue(),
                    1 => random.Next(2) == 0 ? "-2147483649" : "99999999999999999999",
                    2 => Json(entityId),
                    3 => random.Next(-3, 200).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    4 => Json(new string('F', 3 + random.Next(5000))),
                    _ => Json(Garbage()),
                };
                // A board asked for never has a count it would answer, so no call here records a country.
                string BadCount() => Pick(new[] { "0", "101", "-1", "\"10\"", "99999999999999999999", "null" });
                path = "/CloudScript/ExecuteFunction";
                headers.Add(("X-EntityToken", entityToken));
                body = random.Next(5) switch
                {
                    1 => "{\"FunctionName\":\"ReportLeagueEndShown\",\"FunctionParameter\":{\"LeagueId\":" + RankValue() + "}}",
                    2 => "{\"FunctionName\":\"TrophyRoadClaimReward\",\"FunctionParameter\":{\"level\":" + RankValue() + "}}",
                    3 => "{\"FunctionName\":\"GetGlobalLeaderboard\",\"FunctionParameter\":{\"StatName\":" + (random.Next(2) == 0 ? Json("Trophies") : RankValue()) + ",\"StartPos\":" + RankValue() + ",\"MaxCount\":" + BadCount() + ",\"Version\":" + RankValue() + "}}",
                    4 => "{\"FunctionName\":\"GetLocalLeaderboard\",\"FunctionParameter\":{\"StatName\":" + (random.Next(2) == 0 ? Json("Trophies") : RankValue()) + ",\"StartPos\":" + RankValue() + ",\"MaxCount\":" + BadCount() + ",\"Country\":" + RankValue() + "}}",
                    _ => "{\"FunctionName\":\"DebugLeagueForceEnd\",\"FunctionParameter\":{\"x\":" + RankValue() + "}}",
                };
                break;
            default: // invalid UTF-8 inside a string, or a body that is only a value
                path = random.Next(2) == 0 ? Pick(LoginPaths) : "/Client/UpdateUserData";
                headers.Add(("X-Authorization", ticket));
                body = random.Next(2) == 0 ? null : Pick(new[] { "null", "[]", "\"text\"", "42" });
                if (body == null)
                {
                    var bytes = Encoding.UTF8.GetBytes("{\"TitleId\":\"HALV\",\"AndroidDeviceId\":\"").Concat(new byte[] { 0xC3, 0x28, 0xFF }).Concat(Encoding.UTF8.GetBytes("\",\"CreateAccount\":true}")).ToArray();
                    var raw = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/')) { Content = new ByteArrayContent(bytes) };
                    return raw;
                }
                break;
        }

        var message = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
        if (body != null)
            message.Content = new StringContent(body, Encoding.UTF8, "application/json");
        foreach (var (name, value) in headers)
            message.Headers.TryAddWithoutValidation(name, HeaderSafe(value));
        return message;
    }

    private static bool IsHouseAdRoute(Uri uri) => uri.OriginalString.Contains("api/runtime/", StringComparison.Ordinal) || uri.OriginalString.Contains("CrossPromo/Track/", StringComparison.Ordinal);

    /// <summary>A function's answer that reports its failure (the arguments were read, their values refused).</summary>
    private static bool FailedEnvelope(string text)
    {
        try
        {
            using var body = JsonDocument.Parse(text);
            var result = body.RootElement.GetProperty("data").GetProperty("FunctionResult");
            return result.GetProperty("success").ValueKind == JsonValueKind.False && result.GetProperty("errorMessage").GetString()!.Length > 0;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Kestrel itself turns away request lines with control characters or beyond its size limits, before any
    /// application code runs (a bare 400 or 414); those are the web server's refusals, not the service's, so the
    /// storm keeps its paths printable and short.</summary>
    private static string PathSafe(string value) => new(value.Where(c => c >= ' ' && !char.IsSurrogate(c)).ToArray());

    /// <summary>Header values travel as visible ASCII; anything else the client itself refuses to send.</summary>
    private static string HeaderSafe(string value) => new(value.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static string Cut(string text) => text.Length > 300 ? text[..300] + "..." : text;
}
