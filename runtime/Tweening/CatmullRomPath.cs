using System.Numerics;

namespace Runtime.Tweening;

/// <summary>
/// A Catmull-Rom spline through its points, evaluated by fraction of its length so a path tween moves at an
/// even speed. The end segments use mirrored control points.
/// </summary>
public sealed class CatmullRomPath
{
    private const int SamplesPerSegment = 16;
    private readonly Vector3[] points;
    private readonly float[] lengths;

    public CatmullRomPath(IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2)
            throw new ArgumentException("A path needs at least two points.", nameof(points));
        this.points = points.ToArray();
        var segments = this.points.Length - 1;
        lengths = new float[segments * SamplesPerSegment + 1];
        var previous = this.points[0];
        for (var i = 1; i < lengths.Length; i++)
        {
            var p = AtParameter(i / (float)SamplesPerSegment);
            lengths[i] = lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    public float Length => lengths[^1];

    public IReadOnlyList<Vector3> Points => points;

    /// <summary>The point at a fraction of the path's length (0 the first point, 1 the last).</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (Length <= 0f)
            return points[0];
        var distance = Math.Clamp(fraction, 0f, 1f) * Length;
        var index = Array.BinarySearch(lengths, distance);
        if (index < 0)
            index = ~index - 1;
        index = Math.Clamp(index, 0, lengths.Length - 2);
        var span = lengths[index + 1] - lengths[index];
        var local = span <= 0f ? 0f : (distance - lengths[index]) / span;
        return AtParameter((index + local) / SamplesPerSegment);
    }

    /// <summary>The point at a spline parameter: segment number plus the position inside it.</summary>
    public Vector3 AtParameter(float u)
    {
        var segments = points.Length - 1;
        var segment = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        var t = Math.Clamp(u - segment, 0f, 1f);
        var p1 = points[segment];
        var p2 = points[segment + 1];
        var p0 = segment > 0 ? points[segment - 1] : 2 * p1 - p2;
        var p3 = segment + 2 < points.Length ? points[segment + 2] : 2 * p2 - p1;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
