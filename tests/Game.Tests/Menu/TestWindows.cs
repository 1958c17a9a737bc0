using System.Reflection;
using Tarvik.UI;
using Veltrane;
using Veltrane.Audio;

namespace Game.Tests.Menu;

/// <summary>A modal game window that asks for the menu's fade layer.</summary>
public sealed class FadeTestModal : BaseModalWindow<BaseWindowView>
{
    public static string Template(string key) => $$"""
        { "kind": "template", "root": { "name": "{{key}}", "layer": 5, "rect": { "anchorMin": [0.3, 0.3], "anchorMax": [0.7, 0.7], "sizeDelta": [0, 0] },
          "components": [ { "type": "Runtime.UI.Image", "fields": { "color": "#F4F1EA" } },
            { "type": "Game.Tests.Menu.FadeTestModal", "fields": { "key": "{{key}}", "showTransitionTime": 0.05, "view": {} } } ] } }
        """;

    public static void Write(string content, params string[] keys)
    {
        foreach (var key in keys)
            File.WriteAllText(Path.Combine(content, "Resources", "Windows", key + ".json"), Template(key));
    }
}

/// <summary>An audio service that records the keys played; every other member does nothing.</summary>
public class RecordingAudio : DispatchProxy
{
    public List<string> Played { get; } = new();

    public static (IAudioService Service, RecordingAudio Record) Create()
    {
        var service = Create<IAudioService, RecordingAudio>();
        // The generated proxy implements the interface and derives from RecordingAudio, so both
        // results are the same object.
        return (service, (RecordingAudio)(object)service);
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        // The key is the first argument; a Play call whose first argument is not a string records
        // nothing.
        if (method?.Name == nameof(IAudioService.Play) && args is [string key, ..])
            Played.Add(key);
        // A null cannot be unboxed to a value type, so such calls get the default, for example
        // false for bool.
        return method?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null;
    }
}
