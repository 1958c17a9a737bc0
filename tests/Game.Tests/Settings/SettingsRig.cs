using System.Numerics;
using System.Text.Json;
using Game.Tests.Fakes;
using Game.Tests.Match.Support;
using Game.Tests.Services;
using Project.Services;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane;
using Veltrane.Audio;

namespace Game.Tests.Settings;

/// <summary>
/// The menu's settings and profile windows over fakes of the backend, the game services and the remote values,
/// with the real audio, quality and save services, clicked through the event system as a player would.
/// </summary>
internal sealed class SettingsRig : IDisposable
{
    public static readonly string[] Windows = ["SettingsWindow.json", "GameplaySettingsWindow.json", "ProfileWindow.json", "PlayerLineupWindow.json", "WaitingWindow.json"];

    private static readonly Type[] Services =
    [
        .. MatchRig.Presentation, typeof(Veltrane.Input.IInputService), typeof(IAudioService), typeof(PerformanceQualityConfigProviderService), typeof(PerformanceQualityService),
        typeof(FakeBackendService), typeof(FakeGameServices), typeof(FakeFirebaseRemoteConfig), typeof(FirebaseWrapperService),
        typeof(LeaderboardsCacheServiceTests.Player), typeof(AvatarsService),
    ];

    public SettingsRig(Type[]? more = null, string nodes = "", Action<string>? content = null)
    {
        FakeFirebaseRemoteConfig.Reset();
        Match = new MatchRig([.. Services, .. more ?? []], nodes: Shipped("audio", "PerformanceQualityConfig") + (nodes.Length > 0 ? ", " + nodes : ""), localization: Shipped("localization"),
            beforeStart: engine => engine.Types.Register([typeof(KeyedWindow), typeof(LeaderboardsCacheServiceTests.Player)]), content: root =>
            {
                foreach (var window in Windows)
                    File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window), Path.Combine(root, "Resources", "Windows", window), overwrite: true);
                var defines = Path.Combine(root, "Resources", "Core", "BuildDefines");
                Directory.CreateDirectory(defines);
                File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Core", "BuildDefines", "links.json"), Path.Combine(defines, "links.json"), overwrite: true);
                KeyedWindow.WriteTemplates(root, "ChangeNameWindow", "LanguageWindow", "AvatarSelectionWindow");
                content?.Invoke(root);
            });
    }

    public MatchRig Match { get; }

    public Runtime.Engine Engine => Match.Engine;

    public FakeBackendService Backend => (FakeBackendService)Core.GetService<Tarvik.Backend.IBackendService>()!;

    /// <summary>Configuration nodes as shipped in the packed configuration.</summary>
    public static string Shipped(params string[] nodes)
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")));
        return string.Join(", ", nodes.Select(n => $"\"{n}\": " + config.RootElement.GetProperty(n).GetRawText()));
    }

    public void Frames(int count = 1) => Match.Frames(count);

    /// <summary>Lets a window's show or hide run to its end.</summary>
    public void Settle() => Frames(30);

    /// <summary>The first object of that name under <paramref name="root"/>, depth first.</summary>
    public static GameObject Find(GameObject root, string name) =>
        Search(root.Transform, name)?.GameObject ?? throw new InvalidOperationException($"{root.Name} has no object named {name}.");

    private static Transform? Search(Transform at, string name)
    {
        foreach (var child in at.Children)
        {
            if (child.GameObject.Name == name)
                return child;
            if (Search(child, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>Errors of the run, leaving out pictures the test content does not carry.</summary>
    public List<string> Errors => Match.Errors.Where(e => !e.StartsWith("[SpritesProvider] Missing sprite", StringComparison.Ordinal)).ToList();

    public static bool Shown(GameObject? go) => go is { IsAlive: true, ActiveInHierarchy: true };

    /// <summary>A press and release at the middle of the element, as the mouse gives them.</summary>
    public void Click(Component target) => Click(target.GameObject);

    public void Click(GameObject target)
    {
        Assert.True(Shown(target), $"{target.Name} is not on screen to be clicked.");
        var r = UIGeometry.ScreenRect(target.RectTransform!);
        ClickAt(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
    }

    /// <summary>A press and release at a fraction of the element's width, at its middle height.</summary>
    public void ClickAlong(Component target, float fraction)
    {
        var r = UIGeometry.ScreenRect(target.GameObject.RectTransform!);
        ClickAt(new Vector2(r.X + r.Width * fraction, r.Y + r.Height / 2f));
    }

    private void ClickAt(Vector2 at)
    {
        Engine.Input.Inject(InputEvent.Move(at.X, at.Y));
        Frames(1);
        Engine.Input.Inject(InputEvent.Down(at.X, at.Y));
        Frames(1);
        Engine.Input.Inject(InputEvent.Up(at.X, at.Y));
        Frames(2);
    }

    public void Dispose() => Match.Dispose();
}

/// <summary>A plain modal window standing for one whose screen is not in this test: its template gives its key.</summary>
public sealed class KeyedWindow : Tarvik.UI.BaseModalWindow<Tarvik.UI.BaseWindowView>
{
    public static void WriteTemplates(string content, params string[] keys)
    {
        var folder = Path.Combine(content, "Resources", "Windows");
        Directory.CreateDirectory(folder);
        foreach (var key in keys)
            File.WriteAllText(Path.Combine(folder, key + ".json"), $$"""
                { "kind": "template", "root": { "name": "{{key}}", "layer": 5, "rect": { "anchorMin": [0.4, 0.4], "anchorMax": [0.6, 0.6], "sizeDelta": [0, 0] },
                  "components": [ { "type": "Runtime.UI.Image", "fields": { "color": "#FFFFFF" } },
                                  { "type": "{{typeof(KeyedWindow).FullName}}", "fields": { "key": "{{key}}", "view": {} } } ] } }
                """);
    }
}
