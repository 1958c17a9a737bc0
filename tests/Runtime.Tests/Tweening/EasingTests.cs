/*
 * Compares Easing.Evaluate with a table of known values at five points in time, from 0 to 1 in
 * quarters. The table feeds the theory one row per ease, and a second test checks the table itself
 * against the Ease enum, so a newly added ease without a row fails. Nothing here needs an engine,
 * as the evaluation is called directly with an ease and a time.
 */
using Runtime.Tweening;

namespace Runtime.Tests.Tweening;

[ParallelSafe]
public class EasingTests
{
    // Values worked out from Penner's published (t, b, c, d) equations with b = 0, c = 1, d = 1.
    public static TheoryData<Ease, float, float, float, float, float> PennerTable => new()
    {
        { Ease.Linear, 0.000000f, 0.250000f, 0.500000f, 0.750000f, 1.000000f },
        { Ease.InSine, 0.000000f, 0.076120f, 0.292893f, 0.617317f, 1.000000f },
        { Ease.OutSine, 0.000000f, 0.382683f, 0.707107f, 0.923880f, 1.000000f },
        { Ease.InOutSine, 0.000000f, 0.146447f, 0.500000f, 0.853553f, 1.000000f },
        { Ease.InQuad, 0.000000f, 0.062500f, 0.250000f, 0.562500f, 1.000000f },
        { Ease.OutQuad, 0.000000f, 0.437500f, 0.750000f, 0.937500f, 1.000000f },
        { Ease.InOutQuad, 0.000000f, 0.125000f, 0.500000f, 0.875000f, 1.000000f },
        { Ease.InCubic, 0.000000f, 0.015625f, 0.125000f, 0.421875f, 1.000000f },
        { Ease.OutCubic, 0.000000f, 0.578125f, 0.875000f, 0.984375f, 1.000000f },
        { Ease.InOutCubic, 0.000000f, 0.062500f, 0.500000f, 0.937500f, 1.000000f },
        { Ease.InQuart, 0.000000f, 0.003906f, 0.062500f, 0.316406f, 1.000000f },
        { Ease.OutQuart, 0.000000f, 0.683594f, 0.937500f, 0.996094f, 1.000000f },
        { Ease.InOutQuart, 0.000000f, 0.031250f, 0.500000f, 0.968750f, 1.000000f },
        { Ease.InQuint, 0.000000f, 0.000977f, 0.031250f, 0.237305f, 1.000000f },
        { Ease.OutQuint, 0.000000f, 0.762695f, 0.968750f, 0.999023f, 1.000000f },
        { Ease.InOutQuint, 0.000000f, 0.015625f, 0.500000f, 0.984375f, 1.000000f },
        { Ease.InExpo, 0.000000f, 0.005524f, 0.031250f, 0.176777f, 1.000000f },
        { Ease.OutExpo, 0.000000f, 0.823223f, 0.968750f, 0.994476f, 1.000000f },
        { Ease.InOutExpo, 0.000000f, 0.015625f, 0.500000f, 0.984375f, 1.000000f },
        { Ease.InCirc, 0.000000f, 0.031754f, 0.133975f, 0.338562f, 1.000000f },
        { Ease.OutCirc, 0.000000f, 0.661438f, 0.866025f, 0.968246f, 1.000000f },
        { Ease.InOutCirc, 0.000000f, 0.066987f, 0.500000f, 0.933013f, 1.000000f },
        { Ease.InElastic, 0.000000f, -0.005524f, -0.015625f, 0.088388f, 1.000000f },
        { Ease.OutElastic, 0.000000f, 0.911612f, 1.015625f, 1.005524f, 1.000000f },
        { Ease.InOutElastic, 0.000000f, 0.011969f, 0.500000f, 0.988031f, 1.000000f },
        { Ease.InBack, 0.000000f, -0.064137f, -0.087698f, 0.182590f, 1.000000f },
        { Ease.OutBack, 0.000000f, 0.817410f, 1.087697f, 1.064137f, 1.000000f },
        { Ease.InOutBack, 0.000000f, -0.099682f, 0.500000f, 1.099682f, 1.000000f },
        { Ease.InBounce, 0.000000f, 0.027344f, 0.234375f, 0.527344f, 1.000000f },
        { Ease.OutBounce, 0.000000f, 0.472656f, 0.765625f, 0.972656f, 1.000000f },
        { Ease.InOutBounce, 0.000000f, 0.117188f, 0.500000f, 0.882812f, 1.000000f },
    };

    /// <summary>
    /// The five numbers of a row belong to the times 0, 0.25, 0.5, 0.75 and 1, in that order. For
    /// InQuad, the square of the time, 0.75 gives 0.5625. The elastic and back eases leave the
    /// range 0 to 1 on the way, so clamping the result would break them.
    /// </summary>
    [Theory]
    [MemberData(nameof(PennerTable))]
    public void Every_ease_matches_the_published_formula_at_the_quarter_points(Ease ease, float v0, float v25, float v50, float v75, float v100)
    {
        float[] expected = [v0, v25, v50, v75, v100];
        float[] at = [0f, 0.25f, 0.5f, 0.75f, 1f];
        // The table is rounded to six decimals, an error of at most 0.0000005, so the tolerance of
        // 0.00001 leaves room for float arithmetic but not for a wrong formula.
        for (var i = 0; i < at.Length; i++)
            Assert.True(MathF.Abs(Easing.Evaluate(ease, at[i]) - expected[i]) < 1e-5f, $"{ease} at {at[i]}: {Easing.Evaluate(ease, at[i])} instead of {expected[i]}");
    }

    [Fact]
    public void The_table_covers_every_ease()
    {
        // Theory rows are object arrays, hence the cast of the first cell. A set is enough here,
        // since only the presence of an ease counts.
        var covered = PennerTable.Select(row => (Ease)row[0]).ToHashSet();
        // Unset is left out because the table has no curve for it. Any other member added to the
        // enum needs a row above.
        Assert.All(Enum.GetValues<Ease>().Where(e => e != Ease.Unset), e => Assert.Contains(e, covered));
    }
}
