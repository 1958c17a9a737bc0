using Game.Tests.Menu;
using Game.Tests.Support;

namespace Game.Tests.Match.Skillshot;

/// <summary>A skillshot reward's item is named as the player reads it, never by its raw id when the texts know it.</summary>
[Collection("Engine")]
public sealed class SkillshotRewardNameTests
{
    [Theory]
    [InlineData("ball_red", "Red ball")]
    [InlineData("default_ball", "Ball")]
    [InlineData("no_such_item", "no_such_item")]
    [InlineData("", "")]
    public void An_item_reward_reads_its_localized_name(string itemId, string shown)
    {
        using var rig = new GameRig(MenuRig.RealNodes("localization"), [typeof(Veltrane.Localization.ILocalizationService)]);
        Assert.Equal(shown, UI.Windows.SkillShotReward.ItemName(itemId));
    }
}
