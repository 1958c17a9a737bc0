using System.Numerics;
using Runtime.Content;
using Runtime.Scenes;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Inactive effect objects of a match, kept per template path under one root; the path is both the pool key and
/// the template's resource path. Registered by the into-match steps, cleared by the way back to the menu.
/// </summary>
public class GameplayObjectsPool
{
    public const string RootName = "GameplayObjectsPool";

    public GameObject Root;

    public readonly Dictionary<string, Stack<GameObject>> objectsPool = new(StringComparer.Ordinal);

    public GameplayObjectsPool()
    {
        Root = new GameObject(RootName);
        Root.Transform.Position = Vector3.Zero;
        Root.Transform.Rotation = Quaternion.Identity;
        Root.Transform.LocalScale = Vector3.One;
    }

    /// <summary>A new active copy of the template at <paramref name="path"/> under the root, at the origin; null (logged) when there is no such template.</summary>
    public GameObject? Create(string path)
    {
        if (Runtime.Engine.Current.Resources.Load<Template>(path) is not { } template)
        {
            Log.Error($"[GameplayObjectsPool] No template at '{path}': nothing to pool.");
            return null;
        }
        var created = template.Instantiate(Root.Transform);
        created.Transform.Position = Vector3.Zero;
        created.Transform.LocalScale = Vector3.One;
        created.Transform.LocalRotation = Quaternion.Identity;
        return created;
    }

    public void Preload(string path)
    {
        if (Create(path) is { } created)
            Push(created, path);
    }

    /// <summary>The top pooled object of the path, activated; a new one when there is none or the top one has been destroyed.</summary>
    public GameObject? Pop(string path)
    {
        if (objectsPool.TryGetValue(path, out var stack) && stack.Count > 0)
        {
            var top = stack.Pop();
            if (top.IsAlive)
            {
                top.SetActive(true);
                return top;
            }
        }
        return Create(path);
    }

    public void Push(GameObject pooled, string path)
    {
        pooled.SetActive(false);
        if (!objectsPool.TryGetValue(path, out var stack))
            objectsPool[path] = stack = new Stack<GameObject>();
        stack.Push(pooled);
    }

    /// <summary>Destroys every pooled object and the root.</summary>
    public void Clear()
    {
        foreach (var stack in objectsPool.Values)
            foreach (var pooled in stack)
                if (pooled.IsAlive)
                    GameObject.Destroy(pooled);
        objectsPool.Clear();
        if (Root.IsAlive)
            GameObject.Destroy(Root);
    }
}
