using Runtime;
using Runtime.Content;
using Runtime.Scenes;

namespace Controllers;

/// <summary>
/// Item objects made from loaded templates, one per template, on an inactive shelf kept across scene loads: the
/// body copies renderers and records from them without waking anything.
/// </summary>
public static class VanityPrototypes
{
    private static readonly Dictionary<Template, GameObject> made = new();
    private static GameObject? shelf;

    public static GameObject? Of(object? asset)
    {
        switch (asset)
        {
            case null:
                return null;
            case GameObject go:
                return go;
            case Template template:
                if (made.TryGetValue(template, out var kept) && kept.IsAlive)
                    return kept;
                var copy = template.Instantiate(Shelf().Transform);
                made[template] = copy;
                return copy;
            default:
                return null;
        }
    }

    private static GameObject Shelf()
    {
        if (shelf is { IsAlive: true } && shelf.Engine == Engine.Current)
            return shelf;
        made.Clear();
        shelf = new GameObject("[Vanity items]");
        shelf.SetActive(false);
        shelf.KeepAcrossLoads();
        return shelf;
    }
}
