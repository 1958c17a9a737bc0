using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Sessions;

namespace Server.Api;

/// <summary>The request type an operation's body is read into, before the player's queue is entered.</summary>
public sealed record OperationBody(Type RequestType, int? MaxBytes = null);

/// <summary>One call of an operation: its checked caller (null on public ones), its request and the HTTP context.</summary>
public sealed record OperationCall<TRequest>(Caller? Caller, TRequest Request, HttpContext Http)
{
    /// <summary>The caller of a session-checked operation.</summary>
    public Caller Player => Caller ?? throw new InvalidOperationException("This operation is public: it has no caller.");

    /// <summary>The address the client reached this server at, for the addresses the server hands out.</summary>
    public string BaseAddress => $"{Http.Request.Scheme}://{Http.Request.Host}{Http.Request.PathBase}";
}

/// <summary>Maps the service's POST operations: the body arrives read and checked, the reply goes out in the
/// service's {"code","status","data"} shape. The caller still declares the endpoint's access.</summary>
public static class OperationRoutes
{
    public static IEndpointConventionBuilder MapOperation<TRequest>(this IEndpointRouteBuilder routes, string pattern, Func<OperationCall<TRequest>, object> handle, int? maxBodyBytes = null)
        where TRequest : class
        => routes.MapOperation<TRequest>(pattern, call => ValueTask.FromResult(handle(call)), maxBodyBytes);

    public static IEndpointConventionBuilder MapOperation<TRequest>(this IEndpointRouteBuilder routes, string pattern, Func<OperationCall<TRequest>, ValueTask<object>> handle, int? maxBodyBytes = null)
        where TRequest : class
        => routes.MapPost(pattern, async context =>
        {
            var call = BackendCall.Of(context);
            var result = await handle(new OperationCall<TRequest>(call.Caller, (TRequest)call.Request!, context));
            if (result is StreamedReply streamed)
                await streamed.WriteAsync(context);
            else
                await ApiReplies.WriteOkAsync(context, result);
        }).WithMetadata(new OperationBody(typeof(TRequest), maxBodyBytes));
}

/// <summary>What the pipeline learned about a call before its endpoint runs.</summary>
public sealed class BackendCall
{
    public Caller? Caller { get; set; }
    public object? Request { get; set; }

    public static BackendCall Of(HttpContext context)
    {
        var call = context.Features.Get<BackendCall>();
        if (call == null)
        {
            call = new BackendCall();
            context.Features.Set(call);
        }
        return call;
    }
}
