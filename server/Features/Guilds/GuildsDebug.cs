using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Guilds;

/// <summary>
/// The debug tools that fill a server with guilds to look at: generated guilds, filler members and league scores.
/// Filler players are accounts without a login identity, so no one can sign in as them, and their cards are made up
/// here rather than read from any player's data. Registered for --debug only.
/// </summary>
internal static class GuildsDebug
{
    /// <summary>How many guilds one call touches at most, so a call stays one short transaction.</summary>
    public const int MaxGuilds = 100;

    private static readonly string[] Countries = ["FI", "SE", "NO", "DE", "FR", "ES", "IT", "GB", "US", "BR", "JP", ""];

    /// <summary>"number" new guilds, each led by a filler; answers their ids.</summary>
    public static async ValueTask<FunctionOutcome> GenerateGuilds(FunctionContext context, NumberArgs args)
    {
        if (args.Number is < 1 or > MaxGuilds)
            return LiveOpsArgs.Invalid("number", $"must be 1 to {MaxGuilds}");
        var (call, refusal) = GuildCall.Begin(context, null, "fakePlayerId");
        if (call == null)
            return refusal!;
        await GuildsLeague.CloseIfEndedAsync(call);
        var ids = new JsonArray();
        for (int i = 0; i < args.Number; i++)
            ids.Add(Generate(call).Id);
        return FunctionOutcome.Ok(new JsonObject { ["guildIds"] = ids });
    }

    /// <summary>Up to "members" fillers joined to each of the first "number" guilds with room (the emptiest first),
    /// never past <c>MaxMembers</c>; answers how many joined.</summary>
    public static async ValueTask<FunctionOutcome> PopulateGuilds(FunctionContext context, PopulateGuildsArgs args)
    {
        if (args.Number is < 1 or > MaxGuilds)
            return LiveOpsArgs.Invalid("number", $"must be 1 to {MaxGuilds}");
        var (call, refusal) = GuildCall.Begin(context, null, "fakePlayerId");
        if (call == null)
            return refusal!;
        if (args.Members < 1 || args.Members > call.Config.MaxMembers)
            return LiveOpsArgs.Invalid("members", $"must be 1 to {call.Config.MaxMembers}");
        await GuildsLeague.CloseIfEndedAsync(call);
        var chosen = GuildsStore.All(context)
            .Select(g => GuildsStore.Find(context, g.Id, whole: false)!)
            .Where(g => g.Members.Count < call.Config.MaxMembers)
            .OrderBy(g => g.Members.Count).ThenBy(g => g.Id, StringComparer.Ordinal)
            .Take(args.Number)
            .Select(g => g.Id)
            .Order(StringComparer.Ordinal)
            .ToList();
        var joined = 0;
        foreach (var id in chosen)
        {
            await call.LockGuildAsync(id);
            var guild = GuildsStore.Find(context, id, whole: true);
            if (guild == null)
                continue;
            for (int i = 0; i < args.Members && guild.Members.Count < call.Config.MaxMembers; i++, joined++)
                call.Admit(guild, call.NewMember(guild, Filler(call), GuildRole.Member));
        }
        return FunctionOutcome.Ok(new JsonObject { ["guilds"] = chosen.Count, ["joined"] = joined });
    }

    /// <summary>League scores for the first "number" guilds of the current league (generated when fewer exist):
    /// "startScore", then 10 more for each next guild, so their ranking is known.</summary>
    public static async ValueTask<FunctionOutcome> PopulateGuildsLeague(FunctionContext context, PopulateGuildsLeagueArgs args)
    {
        if (args.Number is < 1 or > MaxGuilds)
            return LiveOpsArgs.Invalid("number", $"must be 1 to {MaxGuilds}");
        if (args.StartScore is < 0 or > 1_000_000_000)
            return LiveOpsArgs.Invalid("startScore", "must be 0 to 1000000000");
        var (call, refusal) = GuildCall.Begin(context, null, "fakePlayerId");
        if (call == null)
            return refusal!;
        await GuildsLeague.CloseIfEndedAsync(call);
        var ids = GuildsStore.All(context).OrderBy(g => g.Created).ThenBy(g => g.Id, StringComparer.Ordinal).Take(args.Number).Select(g => g.Id).ToList();
        while (ids.Count < args.Number)
            ids.Add(Generate(call).Id);
        var scores = new JsonObject();
        for (int i = 0; i < ids.Count; i++)
        {
            await call.LockGuildAsync(ids[i]);
            var score = args.StartScore + 10L * i;
            context.Execute("UPDATE guilds_guilds SET league_score = @s WHERE id = @id", ("@s", score), ("@id", ids[i]));
            scores[ids[i]] = score;
        }
        return FunctionOutcome.Ok(new JsonObject { ["leagueScores"] = scores });
    }

    private static Guild Generate(GuildCall call)
    {
        var random = Random.Shared;
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        var guild = new Guild
        {
            Id = id,
            Name = "Guild " + id[..6],
            Description = "Made by the debug tools.",
            Country = Countries[random.Next(Countries.Length)],
            Type = (GuildType)random.Next(3),
            BadgeText = id[..2],
            BadgeIcon = random.Next(call.Rules.Server.MaxBadgeIcon + 1),
            BadgeBackground = random.Next(call.Rules.Server.MaxBadgeBackground + 1),
            BadgeLayout = random.Next(call.Rules.Server.MaxBadgeLayout + 1),
            Created = call.NowMs,
            LeagueId = GuildsLeague.CurrentId(call),
        };
        GuildsStore.InsertGuild(call.Context, guild);
        var leader = call.NewMember(guild, Filler(call), GuildRole.Leader);
        guild.Members.Add(leader);
        GuildsStore.InsertMember(call.Context, leader);
        call.Save(guild);
        return guild;
    }

    private static PlayerCard Filler(GuildCall call)
    {
        var random = Random.Shared;
        var name = "Filler " + random.Next(10_000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
        var id = call.Context.AddAccountWithoutLogin(name);
        return new PlayerCard(id, name, random.Next(call.Config.TrophiesRequired, call.Config.TrophiesRequired + 3001), Countries[random.Next(Countries.Length)]);
    }
}
