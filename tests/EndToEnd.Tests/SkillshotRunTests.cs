using System.Numerics;
using Game.Match;
using Project;
using Project.Services;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Skillshot;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>A skillshot through the whole game and its embedded server: the page, a free entry, the cycle's level, the result.</summary>
[Collection("Engine")]
public sealed class SkillshotRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-skillshot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_free_entry_from_the_page_plays_the_cycles_level_and_its_reward_is_claimed_into_the_wallet()
    {
        using var game = new FlowRig(folder);
        game.InState(FlowStates.Match);
        game.UntilRoundReady(0);
        game.PullBackAndRelease(60f);
        game.Until(() => game.State!.GetPlayerRoundStrokes(0, 0) == 1, "the tutorial's stroke");
        game.Hole();
        game.InState(FlowStates.Menu);
        var skillshot = Core.GetService<ISkillshotService>()!;
        game.Until(() => skillshot.SkillshotUserData is { adChargesLeft: 1 }, "the skillshot record with its free entry");

        Core.GetService<MenuPagesService>()!.SetPage(PopupWindowKeys.SkillshotWindow);
        game.Until(() => game.Window<SkillshotWindow>() is { IsHidden: false }, "the skillshot page");
        var page = game.Window<SkillshotWindow>()!;
        Assert.Equal(1, page.TabIndex);
        page.PlaySkillShot();
        game.InState(FlowStates.Match);
        Assert.Equal(GameModesService.SkillshotMode, game.State!.gameMode);
        Assert.True(Core.GetService<UserSaveDataService>()!.IsLastGameSkillshot!.Value);
        // The first skillshot explains itself before its round.
        game.Until(() => game.Window<SkillshotInfoWindow>() is { IsHidden: false, IsVisible: true }, "the info window: " + string.Join("\n", game.Errors));
        Assert.True(skillshot.skillshotInfoSeen!.Value);
        game.Window<SkillshotInfoWindow>()!.ContinueButtonClicked();
        game.UntilRoundReady(0);

        // The cycle's level; the ball is put 0.2 from the target, inside the 300 ring, and played with a stroke that
        // leaves it there (a putt's own path is the level tests' business: here the points decide).
        var cascade = game.Match!.Cascade!;
        var levels = ProjectDIContainer.Instance!.GetReference<GameplayArenaLevelsData>(cascade)!;
        var cycle = skillshot.SkillshotUserData!.currentCycle;
        Assert.Equal(new[] { "ForestSkillshot01", "ForestSkillshot02", "ForestSkillshot03" }[cycle % 3], levels.currentLevelName);
        var ball = ProjectDIContainer.Instance!.GetReference<GolfBallsController>(cascade)!.GetBallController(0)!.BallMoveController!;
        ball.SetPosition(levels.currentLevel!.GetHolePosition() + new Vector3(0.2f, 0f, 0f), resetVelocity: true);
        game.Frames(30);
        ProjectEventBus.Instance!.Fire(new GameHitBallEvent { playerID = 0, worldDirection = Vector3.Zero, power = 0.5f });
        game.InState(FlowStates.Menu);

        // Back on the page: the bar fills, marker 0 bounces, and the win window claims it into the wallet.
        game.Until(() => game.Window<SkillshotWinWindow>() is { IsHidden: false }, $"the win window (page shown: {game.Window<SkillshotWindow>()?.IsHidden == false}, pending: {skillshot.SkillshotUserData?.pendingReward?.rewardIndex}) " + string.Join("\n", game.Errors), 30);
        page = game.Window<SkillshotWindow>()!;
        Assert.False(page.IsHidden);
        Assert.NotNull(page.View!.Markers[0].BounceSequence);
        Assert.Equal(0, skillshot.SkillshotUserData!.pendingReward!.rewardIndex);
        var wallet = Core.GetService<ICurrencyService>()!;
        var before = wallet.SoftCurrency;
        game.Window<SkillshotWinWindow>()!.ContinueButtonClicked();
        game.Until(() => skillshot.SkillshotUserData!.pendingReward is null && wallet.SoftCurrency > before, "the claimed reward in the wallet");
        Assert.Equal(before + 100, wallet.SoftCurrency);
        Assert.False(Core.GetService<UserSaveDataService>()!.IsLastGameSkillshot!.Value);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }
}
