/*
 * Frees cached assets by marking and sweeping. ReleaseUnused walks the objects of all scenes
 * through MarkObject, then MarkFields and MarkValue call each other down the saved field values,
 * and each cached asset they meet goes into the used set. The sweep then removes the cache keys
 * whose asset was not marked. The cached, used and visited sets live for one call, while the field
 * lists per type are kept for later calls.
 */
using System.Collections;
using System.Reflection;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// Drops from a cache the assets no live object reaches: through its components' saved fields, records and lists,
/// a template it holds, or a material's textures.
/// </summary>
internal sealed class AssetReleaser(Engine engine, AssetCache cache, object owner, Action<object>? onReleased)
{
    private readonly Dictionary<Type, FieldInfo[]> fieldsByType = new();

    /// <summary>
    /// Drops from the cache every asset that no live object's saved fields reach (directly, through records and
    /// lists, or through a template they hold); returns how many were dropped. Textures free their GPU handle.
    /// </summary>
    public int ReleaseUnused()
    {
        var cached = new HashSet<object>(cache.Assets, ReferenceEqualityComparer.Instance);
        var used = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var scene in engine.Scenes.AllScenes())
            foreach (var root in scene.RootList)
                MarkObject(root, cached, used, visited);
        var released = 0;
        // Keys returns a new array, so removing entries inside this loop does not disturb the
        // enumeration.
        foreach (var key in cache.Keys)
        {
            var asset = cache[key];
            if (used.Contains(asset))
                continue;
            cache.Remove(key);
            released++;
            if (asset is Texture2D texture)
                texture.ReleaseHandle();
            // A callback that throws is logged, so the remaining keys are still swept.
            try
            {
                onReleased?.Invoke(asset);
            }
            catch (Exception e)
            {
                engine.Log.Exception(e, owner);
            }
        }
        return released;
    }

    private void MarkObject(GameObject go, HashSet<object> cached, HashSet<object> used, HashSet<object> visited)
    {
        foreach (var component in go.ComponentList)
            if (!component.Destroyed)
                MarkFields(component, cached, used, visited, 0);
        foreach (var child in go.Transform.ChildList)
            MarkObject(child.GameObject, cached, used, visited);
    }

    private void MarkValue(object? value, HashSet<object> cached, HashSet<object> used, HashSet<object> visited, int depth)
    {
        // Objects and components end the walk here, because those in a scene are reached through
        // the scene roots. The depth limit stops chains of boxed structs, which the visited set
        // does not track.
        if (value is null || value is string || value is GameObject || value is Component || depth > 64)
            return;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
            return;
        // Marks reference types before descending, so cycles end. A struct is boxed anew on each
        // read, so its reference would never match an earlier one.
        if (!type.IsValueType && !visited.Add(value))
            return;
        // A cached asset is marked before its contents are followed, so a used template or
        // material also keeps the assets it holds.
        if (cached.Contains(value))
        {
            used.Add(value);
            if (value is Template template)
                foreach (var asset in template.AssetList)
                    MarkValue(asset, cached, used, visited, depth + 1);
            else if (value is Material cachedMaterial)
                foreach (var name in cachedMaterial.PropertyNames)
                    MarkValue(cachedMaterial.GetTexture(name), cached, used, visited, depth + 1);
            return;
        }
        if (value is Material material)
        {
            // A material keeps its textures in its own table, not in saved fields.
            foreach (var name in material.PropertyNames)
                MarkValue(material.GetTexture(name), cached, used, visited, depth + 1);
            return;
        }
        // These hold no further assets to follow; stopping here also avoids boxing each byte of an
        // array in the loop below.
        if (value is byte[] or Texture2D or Mesh)
            return;
        if (value is IEnumerable items)
        {
            foreach (var item in items)
                MarkValue(item is DictionaryEntry entry ? entry.Value : item, cached, used, visited, depth + 1);
            return;
        }
        MarkFields(value, cached, used, visited, depth);
    }

    private void MarkFields(object owner, HashSet<object> cached, HashSet<object> used, HashSet<object> visited, int depth)
    {
        var type = owner.GetType();
        if (!fieldsByType.TryGetValue(type, out var fields))
        {
            // Fields whose declared type is a primitive, enum or string cannot lead to an asset,
            // so they are filtered out once per type, before the list is stored.
            fields = ObjectCloner.SavedFields(type, owner is Component ? typeof(Component) : typeof(object))
                .Where(f => !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string))
                .ToArray();
            fieldsByType[type] = fields;
        }
        foreach (var field in fields)
            MarkValue(field.GetValue(owner), cached, used, visited, depth + 1);
    }
}
