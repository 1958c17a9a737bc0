using System.Text.Json.Nodes;
using Server.Functions;

namespace Server.Features;

/// <summary>Where a module's member goes in the replies of the application start and the timed refresh.</summary>
public enum ReplySection
{
    /// <summary>Under "userData": at the application start, and in a refresh that asks for "UserData".</summary>
    UserData,

    /// <summary>Under "applicationData": at the application start, and in a refresh that asks for "ApplicationData".</summary>
    ApplicationData,

    /// <summary>A member of the reply itself, when its refresh flag is asked for (and at the start when it says so).</summary>
    TopLevel,
}

/// <summary>Builds a member's value for the calling player; null leaves the member out.</summary>
public delegate JsonNode? ReplyMemberBuilder(FunctionContext context);

/// <summary>One member a module adds to the start and refresh replies. The functions that build those replies ask the
/// catalog for the members of their section and flags; a module adds members without touching them.</summary>
/// <param name="RefreshFlag">The refresh flag that asks for the member ("UserData", "ApplicationData" or a top-level one).</param>
/// <param name="OwnFlag">A second refresh flag that asks for a "userData" member alone (the wallet's "CurrencyData").</param>
public sealed record ReplyMember(string Module, ReplySection Section, string Name, bool AtStart, string RefreshFlag, ReplyMemberBuilder Build, string? OwnFlag = null);
