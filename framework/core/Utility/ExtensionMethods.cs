using Runtime.Scenes;

namespace Veltrane;

/// <summary>Collection and scene-tree helpers shared by the framework and the game.</summary>
public static class ExtensionMethods
{
    public static IEnumerable<T> Yield<T>(this T item)
    {
        yield return item;
    }

    /// <summary>A random element (default for an empty list), drawn with <paramref name="randomizer"/> or the engine's generator.</summary>
    public static T? PickRandom<T>(this IList<T> list, Random? randomizer = null) =>
        list.Count == 0 ? default : list[Draw(randomizer, list.Count)];

    public static IEnumerable<T> DistinctBy<T, TKey>(IEnumerable<T> source, Func<T, TKey> keySelector)
    {
        var seen = new HashSet<TKey>();
        foreach (var item in source)
            if (seen.Add(keySelector(item)))
                yield return item;
    }

    public static T Last<T>(this IList<T> list) => list[list.Count - 1];

    public static void Swap<T>(this IList<T> list, int indexA, int indexB) => (list[indexA], list[indexB]) = (list[indexB], list[indexA]);

    public static void Shuffle<T>(this IList<T> list, Random? random = null)
    {
        for (var n = list.Count; n > 1; n--)
            list.Swap(Draw(random, n), n - 1);
    }

    public static void Shuffle<T>(this T[] array, Random? random = null) => ((IList<T>)array).Shuffle(random);

    /// <summary>Every item after its dependencies (dependencies outside <paramref name="source"/> included); a cycle fails when asked.</summary>
    public static List<T> TopologicalSort<T>(this IEnumerable<T> source, Func<T, IEnumerable<T>> dependencies, bool throwOnCycle)
        where T : notnull
    {
        var result = new List<T>();
        var visited = new HashSet<T>();
        var done = new HashSet<T>();
        foreach (var item in source)
            Visit(item, dependencies, throwOnCycle, result, visited, done);
        return result;
    }

    /// <summary>For each child of the component's object: its <typeparamref name="T"/>, else the same search below it.</summary>
    public static List<T> GetFirstComponents<T>(this Component component) where T : class
    {
        var found = new List<T>();
        foreach (var child in component.Transform.Children)
            Collect(child, found);
        return found;
    }

    private static void Collect<T>(Transform transform, List<T> found) where T : class
    {
        if (transform.GameObject.GetComponent<T>() is { } hit)
        {
            found.Add(hit);
            return;
        }
        foreach (var child in transform.Children)
            Collect(child, found);
    }

    /// <summary>An index in [0, count): from the given generator, else the bound engine's seedable one.</summary>
    private static int Draw(Random? random, int count) =>
        random?.Next(count) ?? Platform.EngineBinding.Engine.Random.Range(0, count);

    private static void Visit<T>(T item, Func<T, IEnumerable<T>> dependencies, bool throwOnCycle, List<T> result, HashSet<T> visited, HashSet<T> done)
        where T : notnull
    {
        if (!visited.Add(item))
        {
            if (throwOnCycle && !done.Contains(item))
                throw new InvalidOperationException($"Cyclic dependency found on item '{item}'");
            return;
        }
        foreach (var dependency in dependencies(item))
            Visit(dependency, dependencies, throwOnCycle, result, visited, done);
        result.Add(item);
        done.Add(item);
    }
}
