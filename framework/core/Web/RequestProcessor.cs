/*
 * Sends the messages that WebRequest.Send has built, over two shared clients created on first use.
 * CreateRequest queues Transfer on the thread pool; Transfer fills a WebResponse from the answer
 * or the exception and hands it to the request's FinalizeRequest, which raises the events.
 * Transfer also disposes the message and the cancellation source, so a caller must not reuse them.
 */
using System.Net;

namespace Veltrane.Web;

/// <summary>Runs web requests on the thread pool and turns their outcome into a <see cref="WebResponse"/>.</summary>
public static class RequestProcessor
{
    // One client per decompression setting: the handler adds Accept-Encoding itself when it decompresses.
    private static readonly Lazy<HttpClient> plainClient = new(() => Create(DecompressionMethods.None));
    private static readonly Lazy<HttpClient> decompressingClient = new(() => Create(DecompressionMethods.GZip | DecompressionMethods.Deflate));

    /// <summary>Makes sure the processor is set up.</summary>
    public static void Init()
    {
        _ = plainClient.Value;
        _ = decompressingClient.Value;
    }

    private static HttpClient Create(DecompressionMethods decompression) => new(new SocketsHttpHandler
    {
        AutomaticDecompression = decompression,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // Time limits come from the engine's clock, per request.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// The task is discarded, so the outcome reaches the caller only through the request.
    /// </summary>
    internal static void CreateRequest(WebRequest request, HttpRequestMessage message, CancellationTokenSource cancellation) =>
        ThreadPool.QueueUserWorkItem(_ => _ = Transfer(request, message, cancellation));

    private static async Task Transfer(WebRequest request, HttpRequestMessage message, CancellationTokenSource cancellation)
    {
        var response = new WebResponse();
        try
        {
            // SendAsync returns once the headers are in; the body is read below under the same
            // token, so the time limit covers both.
            using (message)
            using (var answer = await (request.AutomaticDecompression ? decompressingClient : plainClient).Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation.Token).ConfigureAwait(false))
            {
                request.KeepResponseHeaders(answer);
                response.cachedText = await answer.Content.ReadAsStringAsync(cancellation.Token).ConfigureAwait(false);
                // Set after the body is read: if reading is cancelled, the code stays 0.
                response.code = (int)answer.StatusCode;
                response.success = answer.IsSuccessStatusCode;
                if (!response.success)
                    response.message = $"The remote server returned an error: ({response.code}) {answer.ReasonPhrase}.";
            }
        }
        catch (OperationCanceledException)
        {
            response.success = false;
            // The timer and Abort cancel the same token; Abort sets AbortRequested before
            // cancelling, which tells them apart.
            response.message = cancellation.IsCancellationRequested && !request.AbortRequested
                ? "The operation has timed out."
                : "The request was aborted: The request was canceled.";
        }
        catch (HttpRequestException e)
        {
            response.success = false;
            response.message = e.Message;
            // A failure before any HTTP answer, such as a refused connection, carries no status
            // and leaves the code at 0.
            if (e.StatusCode is { } status)
                response.code = (int)status;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Unhandled exception with request ({0})\n{1}", e.GetType().Name, e.Message);
            response.success = false;
        }
        finally
        {
            // From here on Cancel throws ObjectDisposedException, which WebRequest.Abort catches.
            cancellation.Dispose();
        }
        request.FinalizeRequest(response);
    }
}
