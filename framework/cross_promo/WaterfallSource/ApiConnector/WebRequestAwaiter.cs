using System.Runtime.CompilerServices;
using Veltrane.Web;

namespace Veltrane.CrossPromo.WaterfallSource.ApiConnector;

/// <summary>Makes a sent web request awaitable: it completes when the request is done and yields the request.</summary>
public readonly struct WebRequestAwaiter(WebRequest request, Task done) : INotifyCompletion
{
    public WebRequestAwaiter GetAwaiter() => this;

    public bool IsCompleted => done.IsCompleted;

    public void OnCompleted(Action continuation) => done.GetAwaiter().OnCompleted(continuation);

    public WebRequest GetResult() => request;
}
