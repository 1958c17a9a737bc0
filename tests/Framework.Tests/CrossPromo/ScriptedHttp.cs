using System.Net;
using System.Text;
using Veltrane.Platform;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// An HTTP handler that answers from a script, at once and without a network, and notes every request with the
/// engine clock's time: a scripted status (0: the connection fails) is used up first, then <see cref="Answer"/>.
/// </summary>
internal sealed class ScriptedHttp : HttpMessageHandler
{
    public sealed record Sent(string Method, string Url, string Body, double At);

    private readonly object gate = new();
    private readonly Queue<int> statuses = new();
    private readonly List<Sent> sent = [];

    /// <summary>The answer once the script is used up: a status and a body for the request.</summary>
    public Func<Sent, (int Status, string Body)> Answer { get; set; } = _ => (200, "ok");

    public IReadOnlyList<Sent> Requests
    {
        get { lock (gate) return sent.ToList(); }
    }

    public void Script(params int[] next)
    {
        lock (gate)
            foreach (var status in next)
                statuses.Enqueue(status);
    }

    public static double Now => EngineBinding.Clock.GetTimestamp() / (double)EngineBinding.Clock.TimestampFrequency;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        var note = new Sent(request.Method.Method, request.RequestUri!.ToString(), body, Now);
        int? scripted;
        lock (gate)
        {
            sent.Add(note);
            scripted = statuses.Count > 0 ? statuses.Dequeue() : null;
        }
        var (status, text) = scripted is { } s ? (s, "scripted " + s) : Answer(note);
        if (status == 0)
            throw new HttpRequestException("Connection refused (scripted)");
        return new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent(text, Encoding.UTF8, "application/json") };
    }
}
