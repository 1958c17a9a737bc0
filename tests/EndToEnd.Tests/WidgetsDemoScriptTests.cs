using System.Numerics;
using Runtime;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.UI;
using Demo = Halvessa.WidgetsDemo;

namespace EndToEnd.Tests;

/// <summary>The widgets demo's recorded input played headless, frame for frame as the captures take it.</summary>
[ParallelSafe]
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
    public void The_script_flings_the_list_works_the_cards_and_small_widgets_selects_an_open_tab_only_and_bursts_coins_toward_the_counter()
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

        // The card list: a drag from a card scrolled the list without a click, the row kept its sideways swipe, the
        // upright one went to the list; nothing else was touched there.
        Assert.Equal(3, demo.Gestures.Count);
        var (card, sideways, upright) = (demo.Gestures[0], demo.Gestures[1], demo.Gestures[2]);
        Assert.False(card.OnRow);
        Assert.True(card.ListMoved > 40f, $"the drag from a card moved the list {card.ListMoved}");
        Assert.Equal(0f, card.RowMoved);
        Assert.True(sideways.OnRow && sideways.RowMoved < -50f && sideways.ListMoved == 0f, sideways.ToString());
        Assert.True(upright.OnRow && upright.ListMoved > 30f && upright.RowMoved == 0f, upright.ToString());
        Assert.Equal(0, demo.CardClicks);
        Assert.All(demo.Cards.Concat(demo.RowButtons), b => Assert.Equal(Vector3.One, b.animationTransform!.LocalScale));
        Assert.Equal(card.ListMoved + upright.ListMoved, demo.CardList.Content!.AnchoredPosition.Y, 3);

        // The rows under the cards were dragged off their first row; the toggle is on, the bubble open, the hold held,
        // the download 2.5 s into its 3 s.
        Assert.True(demo.Rows.CurrentIndex > 0, "the rows' marker is still on row 0");
        Assert.True(demo.Toggle.IsOn);
        Assert.True(demo.Toggle.onTransform!.ActiveSelf && !demo.Toggle.offTransform!.ActiveSelf);
        Assert.True(demo.Bubble.IsVisible());
        Assert.True(demo.Hold.IsPressed);
        Assert.Equal((1, 0), (demo.HoldPresses, demo.HoldReleases));
        Assert.Equal(2.5f / 3f, demo.Download.progressFill!.FillAmount, 0.02f);
        Assert.Equal("83%", demo.Download.progressLabel!.TextComponent!.Text);
        Assert.Null(Halvessa.WidgetsDemoCapture.CheckState(engine, demo));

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
        Assert.Null(Halvessa.WidgetsDemoCapture.CheckState(engine, demo));
        // The jump brought the own row into view: it sits at entry 249's own place, between the first and last slot.
        var place = list.GetLocalPositionForElementAtIndex(Demo.AnchoredEntry).Y;
        ownY = list.Transform.InverseTransformPoint(demo.Anchor.anchoredTransform!.Position).Y;
        Assert.True(place < list.GetSlotLocalPosition(0).Y && place > list.GetSlotLocalPosition(list.slotsCount - 1).Y, $"entry 249 at {place} is not in view");
        Assert.Equal(place, ownY, 2);
        Assert.Contains(list.Elements.Cast<Demo.RankingRow>(), r => r.Entry == Demo.AnchoredEntry);
        // The hold was let go, the bubble closed by its tap, the download full.
        Assert.Equal((1, 1), (demo.HoldPresses, demo.HoldReleases));
        Assert.False(demo.Bubble.IsVisible());
        Assert.Equal(1f, demo.Download.progressFill!.FillAmount);
        Assert.Equal(0, demo.CardClicks);
        Assert.Equal(1, demo.BurstsStarted);
        var coins = Demo.Coins;
        Assert.NotNull(coins);
        Assert.True(coins.LastSequence is { IsActive: true }, "the burst has ended by the second capture's frame");
        var (between, flying) = demo.CoinsInFlight();
        Assert.True(flying > 0 && between * 2 >= flying, $"{between} of {flying} icons between the button and the counter");
        Assert.Empty(errors);
    }
}
