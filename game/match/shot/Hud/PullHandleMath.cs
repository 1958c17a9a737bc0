using System.Numerics;

namespace UI.Windows;

/// <summary>
/// Where the pitcher's pull handle goes: at the pointer, held on the full-power circle around the ball when the
/// drag is longer; its turn from the screen's down vector, its size by power and the trail back to the ball.
/// </summary>
public static class PullHandleMath
{
    /// <summary>The handle's offset from the ball on screen: the drag, shortened to the full-power length.</summary>
    public static Vector2 Offset(Vector2 ballOnScreen, Vector2 pointer, float maxPowerLength)
    {
        var d = pointer - ballOnScreen;
        var length = d.Length();
        return length > maxPowerLength && length > 0f ? d * (maxPowerLength / length) : d;
    }

    /// <summary>The signed angle in degrees from the screen's down vector (0, -1) to <paramref name="offset"/>, counter-clockwise positive.</summary>
    public static float Angle(Vector2 offset)
    {
        if (offset == Vector2.Zero)
            return 0f;
        var down = new Vector2(0f, -1f);
        return MathF.Atan2(down.X * offset.Y - down.Y * offset.X, Vector2.Dot(down, offset)) * (180f / MathF.PI);
    }

    /// <summary>The value between <paramref name="minMax"/>.X at power 0 and .Y at power 1.</summary>
    public static float ByPower(Vector2 minMax, float power) => minMax.X + Math.Clamp(power, 0f, 1f) * (minMax.Y - minMax.X);
}
