using Runtime;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.UI;
using Demo = Halvessa.WidgetsDemo;

namespace EndToEnd.Tests;

/// <summary>The widgets demo's recorded input played headless, frame for frame as the captures take it.</summary>
public sealed class WidgetsDemoScriptTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Engine engine;
    private readonly List<string> errors = [];

    public WidgetsDemoScriptTests()
    {
        engine = new Engine(new EngineOptions
        {
            Headless = true,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            PersistentDataRoot = Directory.CreateTempSubdirectory("halvessa-widgets-").FullName,
        });
        engine.Log.Logged += e =>
        {
            if (e.Type is Runtime.Logging.LogType.Error or Runtime.Logging.LogType.Exception)
                errors.Add(e.Message);
        };
        Game.GameTypes.Register(engine);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void The_script_flings_the_list_selects_an_open_tab_only_and_bursts_coins_toward_the_counter()
    {
        var demo = Demo.Start(engine);
        var path = Demo.FindInputScript(engine);
        Assert.NotNull(path);
        engine.Input.AddSource(InputScript.Load(path));
        var list = demo.List;

        // After the fling (the first capture): moved well down, rows on consecutive entries in parity colours,
        // the own row (entry 249, below the view) held at the last slot.
        engine.RunFrames(150, Dt);
        var rows = list.Elements.Cast<Demo.RankingRow>().ToList();
        Assert.True(rows[0].Entry >= 10, $"the list still starts at entry {rows[0].Entry}");
        Assert.Equal(Enumerable.Range(rows[0].Entry, rows.Count), rows.Select(r => r.Entry));
        Assert.All(rows, r => Assert.Equal(Demo.RowColor(r.Entry), r.background!.Color));
        var ownY = list.Transform.InverseTransformPoint(demo.Anchor.anchoredTransform!.Position).Y;
        Assert.Equal(list.GetSlotLocalPosition(list.slotsCount - 1).Y, ownY, 2);
        Assert.Same(demo.Tabs[0], demo.SelectedTab);

        // Badges: the parent adds its own 1 to its children's 2 and 1; only counting views show their frame.
        Assert.Equal([4, 2, 1, 0], demo.Badges.Select(b => b.GetCurrentNotificationsCount()));
        Assert.Equal([true, true, true, false], demo.Badges.Select(b => b.frame!.ActiveInHierarchy));

        // The second tab is taken; the locked last one stays deaf to its tap.
        engine.RunFrames(30, Dt);
        Assert.Same(demo.Tabs[1], demo.SelectedTab);
        Assert.False(demo.Tabs[3].tabEnabled);
        Assert.Equal([false, true, false, false], demo.Tabs.Select(t => t.enabledObject!.ActiveSelf));

        // Mid-burst (the second capture): one burst in flight, at least half its icons between button and counter.
        engine.RunFrames(100, Dt);
        Assert.Equal(1, demo.BurstsStarted);
        var coins = Demo.Coins;
        Assert.NotNull(coins);
        Assert.True(coins.LastSequence is { IsActive: true }, "the burst has ended by the second capture's frame");
        var (between, flying) = demo.CoinsInFlight();
        Assert.True(flying > 0 && between * 2 >= flying, $"{between} of {flying} icons between the button and the counter");
        Assert.Empty(errors);
    }
}
