using System.Numerics;
using Runtime.Content;

namespace Runtime.Rendering.Rig;

/// <summary>A noise profile: octaves of sine waves per axis for the position (units) and the rotation (degrees).</summary>
[RegisteredType]
public sealed class NoiseSettings : DataAsset
{
    public List<NoiseOctave> position = [];
    public List<NoiseOctave> rotation = [];
}

/// <summary>One octave: amplitude and frequency (Hz) per axis.</summary>
[Serializable]
[RegisteredType]
public sealed class NoiseOctave
{
    public Vector3 amplitude;
    public Vector3 frequency;
}
