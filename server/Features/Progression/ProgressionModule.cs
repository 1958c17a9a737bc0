using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Functions;

namespace Server.Features.Progression;

/// <summary>
/// The venues and rewards ("progressionConfig" of the title data, sent to the game as is under "applicationData"),
/// and the player's trophies and match record under "userData" ("trophiesUserData", "profileUserData"). The match
/// report (Matchmaking) changes them.
/// </summary>
public sealed class ProgressionModule : IServerModule
{
    public const string TrophiesMember = "trophiesUserData";
    public const string ProfileMember = "profileUserData";

    public string Name => "Progression";

    public void Register(ModuleBuilder module) => module
        .TitleData(ProgressionTables.TitleDataKey, ProgressionTables.Check)
        .ApplicationDataMember(ProgressionTables.TitleDataKey, context =>
            context.GetTitleData([ProgressionTables.TitleDataKey]).TryGetValue(ProgressionTables.TitleDataKey, out var text) ? JsonValue.Create(text) : null)
        .UserDataMember(TrophiesMember, context => JsonSerializer.SerializeToNode(PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey)))
        .UserDataMember(ProfileMember, context => JsonSerializer.SerializeToNode(PlayerEconomy.Read<ProfileState>(context, PlayerEconomy.ProfileStateKey)));

    /// <summary>The title data's table; null when the server has none.</summary>
    public static ProgressionTables? Tables(FunctionContext context) =>
        context.GetTitleData([ProgressionTables.TitleDataKey]).TryGetValue(ProgressionTables.TitleDataKey, out var text) ? ProgressionTables.Parse(text) : null;
}
