/*
 * Copies each listed window's JSON template into the rig's content folder, loads it through the UI
 * by the same name, and then checks that the rig collected no errors. The one array drives both
 * the copying and the loading.
 */
using Game.Tests.Menu;
using Tarvik.UI;

namespace Game.Tests.Progression;

using Core = Veltrane.Core;

/// <summary>The league's, the season's and the trophy road's windows load from their templates under their keys with
/// every reference found.</summary>
[Collection("Engine")]
public sealed class LeagueWindowTemplatesTests
{
    private static readonly string[] Windows =
        ["LeaderboardsWindow", "TierWeekEndsHudWindow", "LeagueRewardWindow", "LeagueEndNearWindow", "TierPositionChangeHudWindow", "SeasonResultWindow", "SeasonRewardWindow", "TrophyRoadWindow", "TiersWindow"];

    [Fact]
    public void Every_window_loads_under_its_key_without_an_error()
    {
        using var rig = new MenuRig(content: c =>
        {
            foreach (var window in Windows)
                File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window + ".json"), Path.Combine(c, "Resources", "Windows", window + ".json"));
            // The arena card's sparks.
            Directory.CreateDirectory(Path.Combine(c, "Resources", "UI", "Hud"));
            // File.Copy creates no folders, so the Hud folder is made first; Resources/Windows
            // must already exist when this callback runs.
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "UI", "Hud", "glow_dot.png"), Path.Combine(c, "Resources", "UI", "Hud", "glow_dot.png"));
        });
        // A null window compares as a null key, so the failure names the template that did not
        // load.
        foreach (var key in Windows)
            Assert.Equal(key, Core.UI!.GetOrLoadWindow(key)?.Key);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }
}
