using System.Numerics;

namespace Runtime.Audio;

/// <summary>
/// Mixes one source into a block: its read position moves at pitch × clip rate / output rate (times the Doppler
/// factor), samples are read with linear interpolation, loops wrap both ways, and the gains come from the 2D pan and
/// the 3D placement blended by the spatial blend. A source that is not heard only advances.
/// </summary>
internal static class SourceMixer
{
    public const double SpeedOfSound = 343.0;

    /// <summary>What the listener contributes to every source of a block.</summary>
    public readonly record struct ListenerPose(Vector3 Position, Quaternion InverseRotation, Vector3 Velocity, float Volume);

    /// <summary>Gains and rate of one source for one block.</summary>
    public readonly record struct Placement(float Left, float Right, double Step);

    public static Placement Place(AudioSource source, AudioClip clip, in ListenerPose listener)
    {
        var gain = source.Mute ? 0f : source.Volume * listener.Volume;
        var (l2, r2) = Pan(source.PanStereo);
        var blend = source.SpatialBlend;
        var doppler = 1.0;
        float left = l2, right = r2;
        if (blend > 0f)
        {
            var relative = source.Transform.Position - listener.Position;
            var distance = relative.Length();
            var local = Vector3.Transform(relative, listener.InverseRotation);
            var direction = distance > 1e-6f ? local.X / distance : 0f;
            var pan3 = direction * (1f - Math.Min(source.Spread, 180f) / 180f);
            var (l3, r3) = Pan(pan3);
            var attenuation = Attenuation(source.RolloffMode, distance, source.MinDistance, source.MaxDistance);
            left = (1f - blend) * l2 + blend * l3 * attenuation;
            right = (1f - blend) * r2 + blend * r3 * attenuation;
            if (distance > 1e-6f && source.DopplerLevel > 0f)
                doppler = 1.0 + (Doppler(relative / distance, source.Velocity, listener.Velocity, source.DopplerLevel) - 1.0) * blend;
        }
        var step = source.Pitch * (double)clip.Frequency / AudioSystem.OutputRate * doppler;
        return new Placement(left * gain, right * gain, step);
    }

    /// <summary>Equal-power pan, scaled so the centre passes the signal unchanged.</summary>
    public static (float Left, float Right) Pan(float pan)
    {
        // In double, so the centre comes out exactly 1.
        var angle = (Math.Clamp(pan, -1f, 1f) + 1.0) * Math.PI / 4.0;
        return ((float)(Math.Sqrt(2) * Math.Cos(angle)), (float)(Math.Sqrt(2) * Math.Sin(angle)));
    }

    /// <summary>Gain at a distance: logarithmic min/d held from max on; linear 1 at min to 0 at max.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        var min = Math.Max(0.01f, minDistance);
        var max = Math.Max(min, maxDistance);
        if (mode == AudioRolloffMode.Linear)
            return max <= min ? (distance <= min ? 1f : 0f) : Math.Clamp((max - distance) / (max - min), 0f, 1f);
        return min / Math.Max(Math.Min(distance, max), min);
    }

    /// <summary>Pitch factor from the velocities along the line from the listener to the source.</summary>
    public static double Doppler(Vector3 listenerToSource, Vector3 sourceVelocity, Vector3 listenerVelocity, float level)
    {
        var sourceAway = Vector3.Dot(sourceVelocity, listenerToSource) * level;
        var listenerToward = Vector3.Dot(listenerVelocity, listenerToSource) * level;
        var denominator = SpeedOfSound + sourceAway;
        if (denominator <= 0)
            return 2.0;
        return Math.Clamp((SpeedOfSound + listenerToward) / denominator, 0.5, 2.0);
    }

    /// <summary>Mixes (or, with <paramref name="heard"/> false, only advances) <paramref name="frames"/> frames.</summary>
    public static void Mix(AudioSource source, AudioClip clip, in Placement placement, Span<float> output, int frames, bool heard)
    {
        var length = clip.Samples;
        if (length == 0)
        {
            source.Ended();
            return;
        }
        var step = placement.Step;
        var position = source.Position;
        var loop = source.Loop;
        if (!heard || (placement.Left == 0f && placement.Right == 0f))
        {
            source.History.AddSilence(frames);
            Advance(source, length, position + step * frames, loop);
            return;
        }
        var data = clip.RawData;
        var stereo = clip.Channels == 2;
        var last = length - 1;
        for (var i = 0; i < frames; i++)
        {
            if (position >= length || position < 0)
            {
                if (!loop)
                {
                    source.History.AddSilence(frames - i);
                    source.Ended();
                    return;
                }
                position = Wrap(position, length);
            }
            var index = (int)position;
            var fraction = (float)(position - index);
            var next = index < last ? index + 1 : loop ? 0 : index;
            float left, right;
            if (stereo)
            {
                var a = index * 2;
                var b = next * 2;
                left = data[a] + (data[b] - data[a]) * fraction;
                right = data[a + 1] + (data[b + 1] - data[a + 1]) * fraction;
            }
            else
            {
                left = right = data[index] + (data[next] - data[index]) * fraction;
            }
            left *= placement.Left;
            right *= placement.Right;
            output[i * 2] += left;
            output[i * 2 + 1] += right;
            source.History.Add(left, right);
            position += step;
        }
        Advance(source, length, position, loop);
    }

    private static void Advance(AudioSource source, int length, double position, bool loop)
    {
        if (position >= length || position < 0)
        {
            if (!loop)
            {
                source.Ended();
                return;
            }
            position = Wrap(position, length);
        }
        source.Position = position;
    }

    private static double Wrap(double position, int length)
    {
        var wrapped = position % length;
        return wrapped < 0 ? wrapped + length : wrapped;
    }
}
