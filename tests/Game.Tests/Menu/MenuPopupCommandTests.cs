/*
 * Runs the popup command through the real queue of a headless game and judges it by what
 * FakePopupWindow.Log recorded. Each test first arranges services or a blocker, pushes commands as
 * events on the project bus, then steps frames and checks the log, the command's Started flag and
 * the queue. Frames must pass between a change and its check, because the queue and the windows
 * advance only with them. The log and the remote config are static, so they are reset around each
 * test.
 */
using Game.Tests.Fakes;
using Game.Tests.Services;
using Game.Tests.Support;
using Project;
using Project.Commands;
using Project.Services;
using Tarvik.Systems.Commands;
using Tarvik.UI;

namespace Game.Tests.Menu;

using Core = Veltrane.Core;

/// <summary>
/// The menu's popup command on the project command queue: it starts its chain only once the menu is settled, two
/// chains never overlap, a match started meanwhile makes it give up, and the menu queues the start-up's chain only
/// when entered from the start-up.
/// </summary>
[Collection("Engine")]
public sealed class MenuPopupCommandTests : IDisposable
{
    private readonly GameRig rig;
    private readonly ProjectEventBus bus;
    private readonly ProjectSessionData session;
    private readonly CommandQueue commands;

    /// <summary>
    /// The static state is cleared before the rig is built, since building it already starts the
    /// game. The fake window type is registered before the engine starts and its templates are
    /// written as content, so the popups can be loaded by key.
    /// </summary>
    public MenuPopupCommandTests()
    {
        FakePopupWindow.Log.Clear();
        FakeFirebaseRemoteConfig.Reset();
        rig = new GameRig(SaveDataServiceTests.NoTimeServer + ", " + PopupQueueTests.Modes, PopupQueueTests.Services,
            beforeStart: engine => engine.Types.Register([typeof(FakePopupWindow)]),
            content: content => FakePopupWindow.WriteTemplates(content));
        var (container, projectBus, projectSession) = rig.ProjectContext();
        (bus, session) = (projectBus, projectSession);
        commands = container.GetReference<CommandQueue>()!;
        // The menu opens the queue for its commands.
        commands.IsOpened = true;
        // A new venue: the arena popup is due.
        Get<FakeProgressionService>().VenueId = 1;
    }

    public void Dispose()
    {
        rig.Dispose();
        FakeFirebaseRemoteConfig.Reset();
    }

    private static T Get<T>() where T : class => Core.GetService<T>()!;

    private static FakePopupWindow Window(string key) => (FakePopupWindow)Core.UI!.GetOrLoadWindow(key)!;

    /// <summary>
    /// Fires the push event instead of touching the queue, so the route over the bus is tested too.
    /// The command is returned for checks on Started.
    /// </summary>
    private MenuTryShowPopupCommand Push(bool afterInitialLoading)
    {
        var command = new MenuTryShowPopupCommand(bus, afterInitialLoading);
        bus.Fire(new CommandPushToQueueEvent { Command = command, Priority = CommandPriority.Normal });
        return command;
    }

    [Theory]
    [InlineData("input blocked")]
    [InlineData("a dialog holds the focus")]
    public void A_chain_waits_for_the_menu_to_settle_then_shows_the_popup_that_is_due(string blocker)
    {
        // Each blocker supplies its own undo, so both cases share the steps after the wait.
        Action release;
        if (blocker == "input blocked")
        {
            Get<InputBlockingService>().BlockInput();
            release = Get<InputBlockingService>().UnblockInput;
        }
        else
        {
            var dialog = Window(PopupWindowKeys.ShopWindow);
            dialog.Show();
            rig.Frames(20);
            // Makes sure the dialog really holds the focus; otherwise the wait below would have
            // another cause.
            Assert.Same(dialog, Core.UI!.GetCurrentFocusedWindow());
            release = dialog.Hide;
        }

        var command = Push(afterInitialLoading: true);
        rig.Frames(120);
        Assert.Empty(FakePopupWindow.Log);
        // The command has been taken from the queue and is waiting inside it, which an empty log
        // alone would not show.
        Assert.Same(command, commands.CommandInProgress);

        release();
        rig.Frames(40);
        Assert.Equal(["NewArenaUnlockedWindow: Canyon 1"], FakePopupWindow.Log);
        Assert.True(command.Started);
        // The popup has not been closed at this point, so the command leaves the queue once its
        // chain has begun, not when the popup ends.
        Assert.True(commands.IsEmpty());
    }

    [Fact]
    public void A_second_chain_waits_until_the_first_ones_popup_is_closed()
    {
        // Makes the league popup due as well, so the first chain has a second popup to move on to.
        Get<FakeLeagueService>().EndToShow = true;
        Get<UserSaveDataService>().AddMatchOnArena(0);
        Get<UserSaveDataService>().AddMatchOnArena(0);
        Push(afterInitialLoading: true);
        rig.Frames(20);
        var second = Push(afterInitialLoading: false);
        rig.Frames(60);
        Assert.Equal(["NewArenaUnlockedWindow: Canyon 1"], FakePopupWindow.Log);
        Assert.False(second.Started);

        // Closing it moves the first chain on to the league popup: still one popup at a time.
        Window(PopupWindowKeys.NewArenaUnlockedWindow).Finish();
        rig.Frames(40);
        Assert.Equal("TierWeekEndsHudWindow:", FakePopupWindow.Log[^1]);
        // Cleared before the window finishes, as the second chain would otherwise find the league
        // popup still due. The count of 2 below then shows that this chain started and added no
        // popup.
        Get<FakeLeagueService>().EndToShow = false;
        Window(PopupWindowKeys.TierWeekEndsHudWindow).Finish();
        rig.Frames(40);
        Assert.True(second.Started);
        Assert.Equal(2, FakePopupWindow.Log.Count);
        Assert.True(commands.IsEmpty());
    }

    [Fact]
    public void A_chain_still_waiting_when_a_match_starts_gives_up_and_frees_the_queue()
    {
        Get<InputBlockingService>().BlockInput();
        var command = Push(afterInitialLoading: false);
        rig.Frames(10);
        // Set before the input is released, so that the command finds a match running as soon as
        // nothing else holds it back.
        session.IsGameState = true;
        Get<InputBlockingService>().UnblockInput();
        rig.Frames(10);
        Assert.True(commands.IsEmpty());
        Assert.False(command.Started);
        // Leaving the match and stepping on shows that the chain was dropped, not merely postponed
        // until the menu returned.
        session.IsGameState = false;
        rig.Frames(30);
        Assert.Empty(FakePopupWindow.Log);
    }

    public static TheoryData<string, bool> Entries => new()
    {
        { "from the start-up", true },
        { "back from a match", false },
        { "a reload of the menu", false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Only_an_entry_from_the_start_up_queues_the_start_up_chain(string entry, bool queued)
    {
        var pushed = new List<AbstractCommand>();
        // Listens before the call, to catch the push as it is fired.
        bus.Register<CommandPushToQueueEvent>(e => pushed.Add(e.Command!));
        // The entry's text picks the state the menu was entered from; a reload is the menu state
        // following itself.
        Veltrane.States.IState previous = entry switch
        {
            "from the start-up" => new StartupState(),
            "back from a match" => new GameplayState(),
            _ => new MainState(),
        };

        Assert.Equal(queued, MenuInitialPopups.TryQueue(previous));
        // Checks the event as well as the returned flag: one command marked as after the initial
        // loading, or none.
        Assert.Equal(queued ? [true] : [], pushed.OfType<MenuTryShowPopupCommand>().Select(c => c.AfterInitialLoading));
    }
}
