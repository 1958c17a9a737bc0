/*
 * Checks how revenue thresholds are put in order, walked and turned into event names, and that the
 * packed business-logic configuration agrees with the defaults in code. Validation gives ascending
 * lists that begin with 0, and the calculator then moves along such a list as the lifetime sum
 * grows. The naming tests fix the exact texts, since each group of analytics services has its own
 * number format. The last class compares whole configuration nodes by writing their fields as
 * text.
 */
using Veltrane.BusinessLogic;
using Veltrane.BusinessLogic.Configuration;

namespace Framework.Tests.BusinessLogic;

/// <summary>Threshold lists, the calculator's walk over them and the event names made of a threshold.</summary>
[Collection("Engine")]
public sealed class ThresholdTests
{
    /// <summary>
    /// Each row is the given list and the expected one. The 0 is added only where it is absent: 2,
    /// 0.5 becomes 0, 0.5, 2, while 3, 0, 1 is merely sorted. An empty list becomes a single 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, 0.5f }, new[] { 0f, 0.5f, 2f })]
    [InlineData(new float[0], new[] { 0f })]
    [InlineData(new[] { 0f, 1f }, new[] { 0f, 1f })]
    [InlineData(new[] { 3f, 0f, 1f }, new[] { 0f, 1f, 3f })]
    public void Validating_sorts_and_puts_0_in_front(float[] given, float[] expected)
    {
        var configuration = new ThresholdCalculatorConfiguration(given, true);
        configuration.Validate();
        Assert.Equal(expected, configuration.thresholds);
    }

    [Fact]
    public void The_node_validates_its_seven_lists()
    {
        // Checks two lists, one out of order and one empty, to show that validating the node
        // reaches the lists inside it.
        var node = new BusinessLogicConfigNode
        {
            firebaseAdRevenueThresholds = new([2f, 0.5f], true),
            tikTokIapRevenueThresholds = new([], false),
        };
        node.Validate();
        Assert.Equal([0f, 0.5f, 2f], node.firebaseAdRevenueThresholds.thresholds);
        Assert.Equal([0f], node.tikTokIapRevenueThresholds.thresholds);
    }

    [Fact]
    public void The_calculator_starts_past_what_the_sum_passed_fires_each_further_threshold_once_and_consumes_those_passed_while_off()
    {
        using var bound = new BoundEngine();
        var sum = new LifetimeRevenue("test_sum");
        sum.Increase(0.35);
        var configuration = new ThresholdCalculatorConfiguration([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 1f], true);
        var calculator = new ThresholdCalculator(sum, configuration);
        // The sum of 0.35 has already passed 0, 0.1, 0.2 and 0.3, so the calculator begins at 0.3
        // and none of these fires later.
        Assert.Equal(0.3f, calculator.ActualThreshold);
        var fired = new List<float>();

        // Brings the sum to 1.05. One call then reports the three thresholds passed since, in
        // ascending order.
        sum.Increase(0.7);
        calculator.CalculateThreshold(fired.Add);
        Assert.Equal([0.4f, 0.5f, 1f], fired);

        // The new list begins below the present position and has its events off.
        calculator.UpdateConfiguration(new ThresholdCalculatorConfiguration([0f, 1f, 2f, 3f], false));
        // Brings the sum to 2.05, which passes 2 while events are off: nothing fires, but the
        // threshold is used up.
        sum.Increase(1);
        calculator.CalculateThreshold(fired.Add);
        calculator.EventsEnabled = true;
        // Brings the sum to 3.05. Only 3 fires; 2 is not made up for, and 1 is not repeated
        // although the new list holds it again.
        sum.Increase(1);
        calculator.CalculateThreshold(fired.Add);
        Assert.Equal([0.4f, 0.5f, 1f, 3f], fired);
    }

    /// <summary>
    /// Both forms write the decimal point as an underscore. The first keeps only the digits needed,
    /// so 5 stays 5 and 0.1 becomes 0_1; the second has two decimals, so they become 5_00 and 0_10.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "ad_revenue_over_0_1", "ad_revenue_0_10_usd")]
    [InlineData(5f, "ad_revenue_over_5", "ad_revenue_5_00_usd")]
    [InlineData(0.5f, "ad_revenue_over_0_5", "ad_revenue_0_50_usd")]
    [InlineData(19.99f, "ad_revenue_over_19_99", "ad_revenue_19_99_usd")]
    public void Ad_revenue_threshold_names(float threshold, string firebaseAndMmp, string facebookAndTikTok)
    {
        Assert.Equal(firebaseAndMmp, AdImpressionTracking.FirebaseThresholdEventName(threshold));
        Assert.Equal(facebookAndTikTok, AdImpressionTracking.AppEventsThresholdEventName(threshold));
    }

    /// <summary>
    /// A whole amount is written without decimals and a broken one with three: 5 gives 5, and 19.99
    /// gives 19_990.
    /// </summary>
    [Theory]
    [InlineData(5f, "5")]
    [InlineData(0.5f, "0_500")]
    [InlineData(19.99f, "19_990")]
    [InlineData(0.1f, "0_100")]
    public void Purchase_revenue_threshold_names(float threshold, string expected) =>
        Assert.Equal(expected, IapRevenueTracking.ThresholdToStringAcceptableAsEventName(threshold));

    [Fact]
    public void Threshold_names_do_not_follow_the_players_culture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a name formatted with the current culture would
            // not contain the expected underscore.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("ad_revenue_over_0_1", AdImpressionTracking.FirebaseThresholdEventName(0.1f));
            Assert.Equal("ad_revenue_0_10_usd", AdImpressionTracking.AppEventsThresholdEventName(0.1f));
            Assert.Equal("0_500", IapRevenueTracking.ThresholdToStringAcceptableAsEventName(0.5f));
        }
        finally
        {
            // Restored even when an assertion fails, because the culture would otherwise stay with
            // code that runs later on this thread.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}

/// <summary>The packed node "businessLogic" and a configuration without it.</summary>
[Collection("Engine")]
public sealed class BusinessLogicNodeTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so the configuration is read from the
    /// source tree, three folders up, and not from the build output.
    /// </summary>
    private static string Packed([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "Resources", "Core", "config.json"));

    /// <summary>
    /// Writes one line for each public field the node type itself declares, leaving out constants
    /// and inherited fields. Threshold lists are spelled out with their flag, so that a difference
    /// shows in the text. A field added to the node is compared without a change here.
    /// </summary>
    private static string Fields(BusinessLogicConfigNode node) => string.Join("\n", typeof(BusinessLogicConfigNode).GetFields()
        .Where(f => f.DeclaringType == typeof(BusinessLogicConfigNode) && !f.IsLiteral)
        .Select(f => f.Name + "=" + (f.GetValue(node) is ThresholdCalculatorConfiguration c ? string.Join(" ", c.thresholds) + " " + c.eventsEnabled : f.GetValue(node))));

    [Fact]
    public void The_packed_node_reads_as_the_defaults_and_a_tree_without_it_gives_them()
    {
        // This engine is released at the end of the block, before the rig below binds its own.
        using (new BoundEngine())
        {
            var packed = new Veltrane.Config(Veltrane.Serialization.Json.JsonParser.ParseJsonToPropertyTree(Packed(), 0, out _))
                .GetDeserializedPropertyTree<BusinessLogicConfigNode>(BusinessLogicConfigNode.ConfigKey);
            Assert.NotNull(packed);
            Assert.Equal(Fields(new BusinessLogicConfigNode()), Fields(packed));
            // Compares with a written-out list, so that a change made alike in the code and in the
            // packed file is still noticed.
            Assert.Contains("facebookAdRevenueThresholds=0 0.1 0.2 0.3 0.4 0.5 0.6 0.7 0.8 0.9 1 1.5 2 2.5 3 3.5 4 4.5 5 10 20 50 True", Fields(packed));
        }

        // Passes no node, so the configuration lacks the key and the service has to supply the
        // defaults itself.
        using var rig = new RevenueRig(services: [typeof(Veltrane.FilteredLoggerConfigurator.ILoggerConfiguratorService), typeof(BusinessLogicService)]);
        Assert.Equal(Fields(new BusinessLogicConfigNode()), Fields(rig.Service.ConfigNode));
    }
}
