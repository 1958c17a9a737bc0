namespace Tarvik.DIContainer;

/// <summary>
/// Maps a (context, type) pair to one object. A null context is the global context; lookups in a context fall
/// back to the global one. Type keys are exact: no base-class or interface matching.
/// </summary>
public interface IDIContainer
{
    /// <summary>Files the object under <paramref name="objType"/> (its own runtime type when null); the first object of a type in a context stays.</summary>
    void Register(object objToRegister, object? context = null, Type? objType = null);

    void Unregister(Type objType, object? context = null);

    /// <summary>Fills the fields of <paramref name="objToFill"/> marked <see cref="DIInjectAttribute"/>: empty ones only, or all with <paramref name="forceFetch"/>.</summary>
    void Fetch(object objToFill, object? context = null, bool forceFetch = false);

    /// <summary>Sets every field marked <see cref="DIInjectAttribute"/> back to null.</summary>
    void Unfetch(object objToClear);

    /// <summary>Every object of that one context (no fallback to the global context) that is a T.</summary>
    List<T> GetReferences<T>(object? context = null) where T : class;

    /// <summary>The object registered under exactly T in the context or, failing that, globally; null when none.</summary>
    T? GetReference<T>(object? context = null) where T : class;

    void ClearContext(object? context);
}
