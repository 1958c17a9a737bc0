/*
 * Replaces the network beneath an HttpClient: SendAsync records each request, then returns what
 * the answer function gives.
 */
using System.Net;
using System.Text;

namespace Vendors.Tests;

/// <summary>Answers every request with a canned reply, or never, and records what was sent.</summary>
internal sealed class StubHandler : HttpMessageHandler
{
    private readonly Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer;

    public StubHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) => this.answer = answer;

    public List<(HttpRequestMessage Request, string Body)> Sent { get; } = new();

    /// <summary>
    /// Builds a new response per request, so a disposed one is never handed out again.
    /// </summary>
    public static StubHandler Replying(HttpStatusCode status, string body) => new((_, _) => Task.FromResult(new HttpResponseMessage(status)
    {
        Content = new StringContent(body, Encoding.UTF8, "application/json"),
    }));

    /// <summary>
    /// The delay ends only by cancellation, which throws, so the caller's time limit decides when
    /// the call fails.
    /// </summary>
    public static StubHandler Silent() => new(async (_, cancellation) =>
    {
        await Task.Delay(Timeout.Infinite, cancellation);
        throw new InvalidOperationException("unreachable");
    });

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Recorded before answering, so a request that never gets a reply still counts.
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        lock (Sent)
            Sent.Add((request, body));
        return await answer(request, cancellationToken);
    }
}
