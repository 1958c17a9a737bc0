namespace Backend.Tests.Contract;

/// <summary>
/// The guild numbers travel bare (a member's role, a guild's type, a call's "resultType"): the game's enums and the
/// server's must name the same numbers alike. The server compiles the game's file into its own namespace; this keeps
/// a copy from drifting should the two ever be split again.
/// </summary>
[ParallelSafe]
public sealed class GuildEnumsContractTests
{
    public static TheoryData<Type, Type> Pairs => new()
    {
        { typeof(Tarvik.Backend.Guilds.GuildRole), typeof(Server.Features.Guilds.GuildRole) },
        { typeof(Tarvik.Backend.Guilds.GuildType), typeof(Server.Features.Guilds.GuildType) },
        { typeof(Tarvik.Backend.Guilds.GuildsRequestResultType), typeof(Server.Features.Guilds.GuildsRequestResultType) },
    };

    private static List<string> Members(Type type) =>
        Enum.GetNames(type).Select(name => $"{name} = {Convert.ToInt64(Enum.Parse(type, name), System.Globalization.CultureInfo.InvariantCulture)}").Order(StringComparer.Ordinal).ToList();

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_games_guild_enum_and_the_servers_have_the_same_members(Type game, Type server)
    {
        var ours = Members(game);
        var theirs = Members(server);
        Assert.True(ours.SequenceEqual(theirs),
            $"{game.FullName} and {server.FullName} differ. Only the game's: {string.Join(", ", ours.Except(theirs))}; only the server's: {string.Join(", ", theirs.Except(ours))}.");
    }
}
