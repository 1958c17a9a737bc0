/*
 * Checks the lookups of one shared statistics record, both directly and through a component that
 * wraps it. Each array is indexed by a level that is first clamped to the array's bounds, and
 * totals are sums of those six lookups. The shared record is only read, so the tests do not depend
 * on each other's order.
 */
using Configs;
using Inventory.Configs;
using Tarvik.Backend.Inventory;

namespace Game.Tests.Services;

/// <summary>Component statistics: clamped per-level lookups, the sums of a set and the ball-collision switch.</summary>
[ParallelSafe]
public sealed class ComponentRecordsTests
{
    /// <summary>
    /// The arrays differ in length on purpose, so one level clamps differently in each: level 9
    /// reads index 2 of Power, index 1 of Friction and index 3 of Bouncies.
    /// </summary>
    private static readonly ItemStatsData Stats = new()
    {
        Name = "bat_1",
        Power = [1, 2, 3],
        Guide = [10],
        Stability = [],
        Aim = null,
        Friction = [4, 5],
        Bouncies = [7, 8, 9, 10],
    };

    public static TheoryData<int, int[]> Levels => new()
    {
        // level: Power, Guide, Stability, Aim, Friction, Bouncies
        { -2, [1, 10, 0, 0, 4, 7] },
        { 0, [1, 10, 0, 0, 4, 7] },
        { 2, [3, 10, 0, 0, 5, 9] },
        { 9, [3, 10, 0, 0, 5, 10] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_statistic_reads_its_array_at_the_level_clamped_into_it_and_a_missing_or_empty_one_reads_0(int level, int[] expected)
    {
        // Enum.GetValues returns values in ascending numeric order, so the columns of Levels must
        // follow the numbering of ComponentStat.
        var read = Enum.GetValues<ComponentStat>().Select(stat => Stats.GetStatValue(stat, level)).ToArray();

        Assert.Equal(expected, read);
        Assert.Equal(expected.Sum(), Stats.GetOverallPower(level));
        var data = Stats.GetStatisticsData(level);
        Assert.Equal((expected.Sum(), expected[0], expected[5]), (data.TotalPower, data.Power, data.Bouncies));
    }

    [Fact]
    public void An_unknown_statistic_is_0_on_a_component_and_the_total_on_the_sums()
    {
        var component = new ComponentData { ItemData = new ItemData { itemId = "bat_1" }, ItemStatsData = Stats };
        var sums = Stats.GetStatisticsData(1) + Stats.GetStatisticsData(2);

        Assert.Equal(0, component.GetStatValue((ComponentStat)6, 1));
        Assert.Equal(sums.TotalPower, sums.GetStatValue((ComponentStat)6));
        Assert.Equal(2 + 3, sums.Power);
        // Adding two empty sums must stay at zero, which lets a total start from a new instance.
        Assert.Equal(0, (new EquipmentStatisticsData() + new EquipmentStatisticsData()).TotalPower);
    }

    [Fact]
    public void A_component_without_upgrade_entries_has_max_level_minus_1_and_without_statistics_reads_zeros()
    {
        var bare = new ComponentData { ItemData = new ItemData { itemId = "wrap_1", type = "wrap" } };

        // The maximum level is the number of upgrade entries minus 1: no entries give -1, three
        // give 2.
        Assert.Equal((-1, "wrap", 0, 0), (bare.MaxLevel, bare.Type, bare.GetOverallPower(3), bare.GetStatisticsData(3).TotalPower));
        bare.ItemUpgradeData = [new(), new(), new()];
        Assert.Equal(2, bare.MaxLevel);
    }
}
