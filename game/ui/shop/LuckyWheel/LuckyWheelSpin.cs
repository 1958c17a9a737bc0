namespace UI.Windows;

/// <summary>The lucky wheel's arithmetic: how far a spin turns, where the highlight starts, the lights' pace and the ticks.</summary>
public static class LuckyWheelSpin
{
    public const float FullTurns = 2160f;
    public const float SpinSeconds = 5f;
    public const float SwaySeconds = 3f;
    public const float LightRunSeconds = 3.3333333f;

    /// <summary>The turn that brings sector <paramref name="to"/> under the pointer from sector <paramref name="from"/>, plus six full turns.</summary>
    public static float Angle(int sectors, int from, int to) => 360f / sectors * (to - from) + FullTurns;

    /// <summary>The highlight's local angle at a spin's start: its counter-turn ends over the won sector.</summary>
    public static float HighlightStart(int sectors, int from) => 2f * FullTurns - 360f / sectors * from;

    /// <summary>One light's step in the runs of a spin; none with fewer than two lights (the idle blink alone plays).</summary>
    public static float? LightStep(int lights) => lights < 2 ? null : LightRunSeconds / (lights - 1) / 3f;

    /// <summary>The wheel's angle within a sector, the tick's measure: a border is crossed when it falls.</summary>
    public static float SectorPhase(float wheelAngle, int sectors)
    {
        var width = 360f / Math.Max(1, sectors);
        var p = (wheelAngle + 5f) % width;
        return p < 0f ? p + width : p;
    }

    public static readonly (int Upper, string Sprite)[] HardCurrencyAmountToSpriteMap =
        [(10, "gems_0"), (20, "gems_1"), (40, "gems_2"), (80, "gems_3"), (160, "gems_4"), (int.MaxValue, "gems_5")];

    public static readonly (int Upper, string Sprite)[] SoftCurrencyAmountToSpriteMap =
        [(500, "coins_0"), (1000, "coins_1"), (2000, "coins_2"), (4000, "coins_3"), (8000, "coins_4"), (int.MaxValue, "coins_5")];

    /// <summary>The currency pack picture of a sector: the first entry of the currency's map whose key is at least the count.</summary>
    public static string CurrencySprite(string currency, int count)
    {
        var map = currency == "SC" ? SoftCurrencyAmountToSpriteMap : HardCurrencyAmountToSpriteMap;
        foreach (var (upper, sprite) in map)
            if (upper >= count)
                return sprite;
        return map[^1].Sprite;
    }
}
