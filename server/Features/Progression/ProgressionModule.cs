using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;

namespace Server.Features.Progression;

/// <summary>
/// The venues and rewards ("progressionConfig" of the title data, sent to the game as is under "applicationData"),
/// and the player's trophies and match record under "userData" ("trophiesUserData", "profileUserData"). The tables
/// and records are the economy's (<see cref="ProgressionTables"/>, <see cref="PlayerEconomy"/>); the match report
/// (Matchmaking) changes them.
/// </summary>
public sealed class ProgressionModule : IServerModule
{
    public string Name => "Progression";

    public void Register(ModuleBuilder module) => module
        .TitleData(ProgressionTables.TitleDataKey, ProgressionTables.Check)
        .ApplicationDataMember(ProgressionTables.TitleDataKey, context => TitleRecords.Text(context, ProgressionTables.TitleDataKey) is { } text ? JsonValue.Create(text) : null)
        .UserDataMember(PlayerEconomy.TrophiesMember, context => JsonSerializer.SerializeToNode(PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey)))
        .UserDataMember(PlayerEconomy.ProfileMember, context => JsonSerializer.SerializeToNode(PlayerEconomy.Read<ProfileState>(context, PlayerEconomy.ProfileStateKey)));
}
