using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Functions;

namespace Server.Features.Refresh;

/// <summary>The one reply builder of the application start and the timed refresh: it asks the catalog which members
/// each module adds, so new members never touch the two functions.</summary>
internal static class RefreshReply
{
    public const string UserDataKey = "userData";
    public const string ApplicationDataKey = "applicationData";

    /// <summary>The application start: every member that goes into the start reply.</summary>
    public static JsonObject AtStart(ModuleCatalog catalog, FunctionContext context)
    {
        var reply = new JsonObject();
        reply[UserDataKey] = Section(catalog.MembersFor(ReplySection.UserData, null), context);
        reply[ApplicationDataKey] = Section(catalog.MembersFor(ReplySection.ApplicationData, null), context);
        AddMembers(reply, catalog.MembersFor(ReplySection.TopLevel, null), context);
        return reply;
    }

    /// <summary>A refresh: for each flag asked for (once, in the order asked), what the modules serve for it; a flag no
    /// module serves adds nothing.</summary>
    public static JsonObject ForFlags(ModuleCatalog catalog, FunctionContext context, IEnumerable<string> flags)
    {
        var reply = new JsonObject();
        foreach (var flag in flags.Distinct(StringComparer.Ordinal))
        {
            if (flag == RefreshFlags.UserData)
                reply[UserDataKey] = Section(catalog.MembersFor(ReplySection.UserData, flag), context);
            else if (flag == RefreshFlags.ApplicationData)
                reply[ApplicationDataKey] = Section(catalog.MembersFor(ReplySection.ApplicationData, flag), context);
            else if (catalog.MembersFor(ReplySection.UserData, flag).ToList() is { Count: > 0 } own)
            {
                // A flag of a user-data member's own ("CurrencyData"): that member under "userData", beside what "UserData" brought.
                if (reply[UserDataKey] is not JsonObject userData)
                    reply[UserDataKey] = userData = new JsonObject();
                AddMembers(userData, own, context);
            }
            AddMembers(reply, catalog.MembersFor(ReplySection.TopLevel, flag), context);
        }
        return reply;
    }

    private static JsonObject Section(IEnumerable<ReplyMember> members, FunctionContext context)
    {
        var section = new JsonObject();
        AddMembers(section, members, context);
        return section;
    }

    private static void AddMembers(JsonObject target, IEnumerable<ReplyMember> members, FunctionContext context)
    {
        foreach (var member in members)
        {
            JsonNode? value;
            try
            {
                value = member.Build(context);
            }
            catch (JsonException e)
            {
                // A damaged stored record leaves its member out: the rest of the reply stands, the game keeps what
                // it holds, and the record stays as stored for an operator to mend.
                context.Log?.LogWarning("{Function}: the stored record behind {Member} ({Module}) of player {Player} cannot be read, so it is left out of the reply: {Error}",
                    context.FunctionName, member.Name, member.Module, context.PlayFabId, e.Message);
                continue;
            }
            if (value is not null)
                target[member.Name] = value;
        }
    }
}
