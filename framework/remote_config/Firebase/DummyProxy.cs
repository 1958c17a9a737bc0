namespace Veltrane.Firebase;

/// <summary>The proxy of an implementation without a native side: nothing calls back through it.</summary>
public sealed class DummyProxy : INativeProxy<string>
{
    public void Build(IFirebaseFetchCallbacksHandler<string> handler)
    {
    }
}
