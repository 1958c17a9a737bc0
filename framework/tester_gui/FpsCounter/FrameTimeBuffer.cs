using Veltrane.TesterGUI.Output;

namespace Veltrane.TesterGUI.FpsCounter;

/// <summary>Frame times in seconds, one a frame; -1 is a marker, an empty slot reads 0.</summary>
public sealed class FrameTimeBuffer : Buffer<float>
{
    public const float Marker = -1f;

    /// <summary>The last result of <see cref="GetAverageFrameTimeInBuffer"/>.</summary>
    public float averageInBuffer;

    public FrameTimeBuffer(int size) : base(size)
    {
    }

    /// <summary>The mean of the <paramref name="steps"/> newest samples; markers, empty and missing samples count as 0.</summary>
    public float GetAverageFrameTime(int steps)
    {
        if (steps <= 0)
            return 0f;
        var count = Count;
        var sum = 0f;
        for (var k = 0; k < steps; k++)
        {
            var position = count - 1 - k;
            if (position < 0)
                break;
            var v = this[position];
            if (v > 0f)
                sum += v;
        }
        return sum / steps;
    }

    public float GetAverageFrameTimeInBuffer()
    {
        var n = Math.Min(length, totalSamples);
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var v = this[i];
            if (v > 0f)
                sum += v;
        }
        averageInBuffer = n == 0 ? 0f : sum / n;
        return averageInBuffer;
    }

    /// <summary>The smallest and largest sample above 0 over every slot (the start values when there is none).</summary>
    public (float Min, float Max) GetMinMaxFromRange()
    {
        var min = 2147483648f;
        var max = -2147483648f;
        for (var i = 0; i < length; i++)
        {
            var v = this[i];
            if (v <= 0f)
                continue;
            if (v < min)
                min = v;
            if (v > max)
                max = v;
        }
        return (min, max);
    }

    public float GetLastValue() => lastAddedValue;
}
