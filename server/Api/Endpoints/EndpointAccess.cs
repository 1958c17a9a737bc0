using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Server.Api;

/// <summary>Who may call an endpoint. Every endpoint declares exactly one, or the server does not start.</summary>
public enum EndpointAccess
{
    /// <summary>Anyone, with no session: logins, the sign-in stand-in's code request, the capability addresses, the date, content.</summary>
    Public,

    /// <summary>Anyone on this machine, and only on a server started with --debug: the admin endpoints.</summary>
    LocalAdmin,

    /// <summary>A valid session ticket in X-Authorization.</summary>
    SessionTicket,

    /// <summary>A valid entity token in X-EntityToken.</summary>
    EntityToken,
}

/// <summary>The endpoint metadata carrying the declaration.</summary>
public sealed record EndpointAccessMetadata(EndpointAccess Access)
{
    public bool IsSessionChecked => Access is EndpointAccess.SessionTicket or EndpointAccess.EntityToken;
}

/// <summary>Lets an endpoint answer while the maintenance switch is on: always, or when <see cref="Applies"/> says so
/// for the call (the cloud functions that declare it).</summary>
public sealed class MaintenanceExemption(Func<HttpContext, bool> applies)
{
    public static MaintenanceExemption Always { get; } = new(_ => true);

    public bool Applies(HttpContext context) => applies(context);
}

/// <summary>Marks an endpoint that changes nothing (<see cref="EndpointConventions.ReadsOnly"/>).</summary>
public sealed class ReadOnlyOperation
{
    public static ReadOnlyOperation Instance { get; } = new();
}

/// <summary>The declarations, as conventions on a mapped endpoint:
/// <c>routes.MapGet("/Content/catalog.json", Serve).Public();</c></summary>
public static class EndpointConventions
{
    public static TBuilder Public<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder
        => builder.WithMetadata(new EndpointAccessMetadata(EndpointAccess.Public));

    public static TBuilder LocalAdmin<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder
        => builder.WithMetadata(new EndpointAccessMetadata(EndpointAccess.LocalAdmin));

    public static TBuilder RequireSessionTicket<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder
        => builder.WithMetadata(new EndpointAccessMetadata(EndpointAccess.SessionTicket));

    public static TBuilder RequireEntityToken<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder
        => builder.WithMetadata(new EndpointAccessMetadata(EndpointAccess.EntityToken));

    /// <summary>The endpoint only reads the player's data: its calls keep their order on this instance, but take no
    /// lock that instances sharing a database share (nothing they do can interleave with another call's writes).</summary>
    public static TBuilder ReadsOnly<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder
        => builder.WithMetadata(ReadOnlyOperation.Instance);

    /// <summary>Answers while the maintenance switch is on (the date, file transfers, content).</summary>
    public static TBuilder AnswersDuringMaintenance<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder
        => builder.WithMetadata(MaintenanceExemption.Always);
}
