namespace Veltrane.Firebase;

/// <summary>The object a platform's native side calls back through; <see cref="Build"/> gives it the handler to report to.</summary>
public interface INativeProxy<TResult>
{
    void Build(IFirebaseFetchCallbacksHandler<TResult> handler);
}
