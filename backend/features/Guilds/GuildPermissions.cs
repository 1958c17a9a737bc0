namespace Tarvik.Backend.Guilds;

/// <summary>The role tables the screens use to offer actions; the backend decides every action itself.</summary>
public static class GuildPermissions
{
    public static GuildRole GetPromotedRole(GuildRole role) => role switch
    {
        GuildRole.Leader or GuildRole.Coleader => GuildRole.Leader,
        GuildRole.Elder => GuildRole.Coleader,
        GuildRole.Member => GuildRole.Elder,
        _ => GuildRole.None,
    };

    public static GuildRole GetDemotedRole(GuildRole role) => role switch
    {
        GuildRole.Leader => GuildRole.Coleader,
        GuildRole.Coleader => GuildRole.Elder,
        GuildRole.Elder or GuildRole.Member => GuildRole.Member,
        _ => GuildRole.None,
    };

    /// <summary>Manage, promote and kick share one table: a leader acts on every role, a co-leader on elders and
    /// members, an elder on members.</summary>
    public static bool CanManage(GuildRole managerRole, GuildRole memberRole) => managerRole switch
    {
        GuildRole.Leader => memberRole is GuildRole.Leader or GuildRole.Coleader or GuildRole.Elder or GuildRole.Member,
        GuildRole.Coleader => memberRole is GuildRole.Elder or GuildRole.Member,
        GuildRole.Elder => memberRole is GuildRole.Member,
        _ => false,
    };

    public static bool CanPromoteRole(GuildRole promoterRole, GuildRole memberRole) => CanManage(promoterRole, memberRole);

    public static bool CanKick(GuildRole kickerRole, GuildRole memberRole) => CanManage(kickerRole, memberRole);

    public static bool CanDemoteRole(GuildRole demoterRole, GuildRole memberRole) => demoterRole switch
    {
        GuildRole.Leader => memberRole is GuildRole.Leader or GuildRole.Coleader or GuildRole.Elder,
        GuildRole.Coleader => memberRole is GuildRole.Elder,
        _ => false,
    };

    public static bool CanInvite(GuildRole inviterRole) => inviterRole is GuildRole.Leader or GuildRole.Coleader;
}
