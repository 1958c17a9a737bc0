namespace Runtime.Audio;

/// <summary>How a 3D sound fades with distance, by the reference engine's numbers.</summary>
public enum AudioRolloffMode
{
    Logarithmic = 0,
    Linear = 1,
    /// <summary>No curves exist here: played as <see cref="Logarithmic"/>, with one warning.</summary>
    Custom = 2,
}

/// <summary>The window applied before a spectrum, by the reference engine's numbers.</summary>
public enum FFTWindow
{
    Rectangular = 0,
    Triangle = 1,
    Hamming = 2,
    Hanning = 3,
    Blackman = 4,
    BlackmanHarris = 5,
}

/// <summary>When a source's velocity (for Doppler) is measured; every mode measures it from the pose at each mix.</summary>
public enum AudioVelocityUpdateMode
{
    Auto = 0,
    Fixed = 1,
    Dynamic = 2,
}
