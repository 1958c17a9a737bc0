using System.Text.Json;
using Game.Tests.Fakes;
using Game.Tests.Services;
using Game.Tests.Support;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Tarvik.UI;
using UI.Sprites;
using UI.Windows;
using Veltrane.Localization;
using Veltrane.UI;

namespace Game.Tests.Menu;

using Core = Veltrane.Core;

/// <summary>
/// A headless game with the menu's windows from the repository's content (the bars, the fade layer, the pages),
/// the real "uiExtension" and "TutorialConfig" nodes, the pages services, and fakes of the features the menu
/// reads. Frames are 1/60 s; the pointer is driven through the engine's input queue.
/// </summary>
public sealed class MenuRig : IDisposable
{
    public static readonly string[] MenuWindows =
        ["MenuTopHud", "MenuBottomHud", "MenuFadeWindow", "MainWindow", "InventoryWindow", "ShopWindow", "EventsWindow", "TarvikWindow", "SkillshotWindow"];

    public static readonly Type[] Services =
    [
        typeof(IUIService), typeof(Veltrane.Input.IInputService), typeof(ILocalizationService), typeof(PlayFabPlayerProfileService), typeof(FakeFirebaseRemoteConfig), typeof(FirebaseWrapperService),
        typeof(DevToDevAnalyticsService), typeof(UserSaveDataService), typeof(FakeSkillshotService), typeof(MenuPagesService), typeof(UiExtensionService),
        typeof(InputBlockingService), typeof(MenuCurrency), typeof(MenuTrophies), typeof(MenuTrophyRoad), typeof(MenuProgression), typeof(MenuDailyMissions),
        typeof(MenuBattlePass), typeof(MenuLeague), typeof(FakeSeasonsService), typeof(PopupQueueService),
    ];

    /// <param name="nodes">More configuration nodes ("key": {...}, comma separated).</param>
    public MenuRig(int playedMatches = 3, Action<string>? content = null, Type[]? windowTypes = null, Type[]? services = null, string[]? without = null, string? nodes = null)
    {
        FakeFirebaseRemoteConfig.Reset();
        Game = new GameRig(SaveDataServiceTests.NoTimeServer + ", " + RealNodes("uiExtension", "TutorialConfig", "localization") + (nodes is null ? "" : ", " + nodes), [.. Services, .. services ?? []],
            copy: ["Resources/UI/PredefinedWindows", "Resources/Localization", "Resources/UI/Components", "Resources/UI/Icons", "Resources/SpritesProvider", "Resources/SpritesProvider.json", "Resources/UI/Art", "Resources/Fonts", "Resources/ParticlesCanvas.json",
                   "Resources/UI/Sprites", "Resources/UI/Skillshot", "Resources/UI/Shop", "Resources/UI/Chests", "Resources/UI/Offers", "Resources/UI/LuckyWheel", .. MenuWindows.Except(without ?? []).Select(w => "Resources/Windows/" + w + ".json")],
            beforeStart: engine => engine.Types.Register(windowTypes ?? []),
            content: content);
        Played(playedMatches);
        (_, Bus, _) = Game.ProjectContext();
        SpritesProvider.Shared.GetType();
        new Project.Startup.InitializeParticlesCanvasLoaderStep(Bus).PerformStep();
        // The fly-in pools fill a few icons a frame, then their controllers rest.
        Frames(20);
    }

    public GameRig Game { get; }

    public Project.ProjectEventBus Bus { get; }

    public Runtime.Engine Engine => Game.Engine;

    public List<string> Errors => Game.Log.Errors.Where(e => !e.StartsWith("[ServerDateTime]", StringComparison.Ordinal)).ToList();

    public static T Service<T>() where T : class => Core.GetService<T>()!;

    public static T Window<T>() where T : class => Core.UI.GetOrLoadWindow<T>()!;

    public void Dispose()
    {
        Game.Dispose();
        FakeFirebaseRemoteConfig.Reset();
    }

    public void Frames(int count = 1) => Game.Frames(count);

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>Frames until the condition holds, at most <paramref name="seconds"/> of frame time.</summary>
    public void Until(Func<bool> condition, float seconds)
    {
        for (var frame = 0; !condition(); frame++)
        {
            Assert.True(frame < seconds * 60, $"not done within {seconds} s of frames");
            Frames(1);
        }
    }

    public void Played(int matches)
    {
        var saves = Service<UserSaveDataService>();
        saves.MatchesInArena!.Value = new Dictionary<int, int> { [0] = matches };
        saves.RefreshPlayedMatchesInTotal(false);
    }

    /// <summary>The bars, the fade layer and the home page as the menu's loading shows them.</summary>
    public MainWindow ShowMenu()
    {
        MenuHuds.LoadAndShow();
        var main = Window<MainWindow>();
        main.Show(afterLoader: true);
        Seconds(0.5f);
        return main;
    }

    /// <summary>A press at one screen point, a move and a release at another, a frame each (origin bottom left).</summary>
    public void Drag(float fromX, float fromY, float toX, float toY)
    {
        var input = Engine.Input;
        input.Inject(Runtime.Input.InputEvent.Move(fromX, fromY));
        input.Inject(Runtime.Input.InputEvent.Down(fromX, fromY));
        Frames(1);
        input.Inject(Runtime.Input.InputEvent.Move(toX, toY));
        Frames(1);
        input.Inject(Runtime.Input.InputEvent.Up(toX, toY));
        Frames(1);
    }

    public void Click(float x, float y) => Drag(x, y, x, y);

    /// <summary>A click at the centre of a control's rectangle on screen.</summary>
    public void Click(Runtime.Scenes.RectTransform rect)
    {
        var screen = Runtime.UI.UIGeometry.ScreenRect(rect);
        Click(screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f);
    }

    public static string RealNodes(params string[] keys)
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")));
        return string.Join(", ", keys.Select(k => JsonSerializer.Serialize(k) + ": " + config.RootElement.GetProperty(k).GetRawText()));
    }
}
