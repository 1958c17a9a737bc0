using System.Text.Json.Nodes;
using Server.Functions;

namespace Server.Features;

/// <summary>Builds a member of a player's public profile card; null leaves it out.</summary>
public delegate JsonNode? ProfileCardBuilder(FunctionContext context, string playerId);

/// <summary>
/// A member of the public profile card that another module keeps (the equipped set, the outfit, the guild). The card
/// is built from the caller's own records (<paramref name="Build"/> is then asked with the caller's id); a member
/// <paramref name="ReadWhenAnswered"/> holds data other players' calls change, and is read again for the player
/// whose card is answered.
/// </summary>
public sealed record ProfileCardMember(string Module, string Name, ProfileCardBuilder Build, bool ReadWhenAnswered);
