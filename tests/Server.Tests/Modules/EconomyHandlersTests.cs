using System.Globalization;
using System.Text.Json;
using Server.Economy;
using Server.Features;
using Server.Functions;
using static Server.Tests.TestBackend;

namespace Server.Tests.Modules;

/// <summary>What modules register for the economy to call: found by the reward's name and type, and held by the server
/// whose modules registered it, never by the process.</summary>
[ParallelSafe]
public sealed class EconomyHandlersTests
{
    private sealed class Module(string name, Action<ModuleBuilder> register) : IServerModule
    {
        public string Name => name;

        public void Register(ModuleBuilder module) => register(module);
    }

    [Theory]
    [InlineData("Gift", "tulip", "every gift")]
    [InlineData("Gift", "rose", "the rose")]
    // A name kept whatever its type goes first, as the premium pass does.
    [InlineData("Gift", "crown", "the crown")]
    [InlineData("Item", "crown", "the crown")]
    [InlineData("Item", "rose", null)]
    public void A_reward_goes_to_its_names_keeper_then_its_type_and_names_then_its_types(string type, string name, string? keeper)
    {
        var catalog = ModuleCatalog.Build([new Module("Gifts", m => m
            .RewardKind("Gift", null, (_, reward) => reward.Entry.Source = "every gift")
            .RewardKind("Gift", "rose", (_, reward) => reward.Entry.Source = "the rose")
            .RewardKind(null, "crown", (_, reward) => reward.Entry.Source = "the crown"))], new FunctionRegistry());
        var entry = new RewardEntry { RewardType = type, Name = name, Count = 1 };
        var kind = catalog.Economy.KindOf(entry);
        kind?.Invoke(null!, new GrantedReward(entry, ""));
        Assert.Equal(keeper, kind is null ? null : entry.Source);
    }

    /// <summary>Grants three roses; the module keeping gifts counts them in its feature state "gifts".</summary>
    private static ValueTask<FunctionOutcome> Give(FunctionContext context) =>
        ValueTask.FromResult(FunctionOutcome.Ok(JsonSerializer.SerializeToNode(
            RewardGrant.Apply(context, [new RewardEntry { RewardType = "Gift", Name = "rose", Count = 3 }], "test"))));

    private static readonly IServerModule Gifts = new Module("Gifts", m => m
        .Function("GiftsGive", Give)
        .RewardKind("Gift", null, (context, reward) =>
        {
            var before = long.Parse(context.GetState("gifts") ?? "0", CultureInfo.InvariantCulture);
            context.SetState("gifts", (before + reward.Entry.Count).ToString(CultureInfo.InvariantCulture));
            reward.Counted(before, before + reward.Entry.Count);
        }));

    [Fact]
    public async Task A_kind_is_granted_only_by_the_server_whose_module_keeps_it()
    {
        await using (var keeping = await StartAsync(modules: [Gifts]))
        {
            var (client, login) = await keeping.LoginDeviceAsync();
            var granted = JsonDocument.Parse((await EnvelopeAsync(client, "GiftsGive", "{}")).GetProperty("data").GetString()!).RootElement[0];
            Assert.Equal(("rose", 0, 3), (granted.GetProperty("name").GetString(), granted.TryGetProperty("countBeforeAdd", out var b) ? b.GetInt64() : 0, granted.GetProperty("countAfterAdd").GetInt64()));
            await EnvelopeAsync(client, "GiftsGive", "{}");
            Assert.Equal("6", keeping.Services.Store.GetFeatureState(login.PlayFabId, "gifts"));
        }

        // The same grant on a server started after it, without the module: no handler lingers in the process.
        await using var plain = await StartAsync(functions: f => f.Register("GiftsGive", Give));
        var (other, otherLogin) = await plain.LoginDeviceAsync();
        Assert.False((await EnvelopeAsync(other, "GiftsGive", "{}")).GetProperty("success").GetBoolean());
        Assert.Null(plain.Services.Store.GetFeatureState(otherLogin.PlayFabId, "gifts"));
    }
}
