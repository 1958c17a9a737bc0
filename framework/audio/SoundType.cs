namespace Veltrane.Audio;

/// <summary>How the entries under one key play.</summary>
public enum SequenceOfPlay
{
    PlayOneRandomSound = 0,
    PlayAllSoundsRandomlyOneByOne = 1,
    PlayOneSound = 2,
    PlayAllSoundsOneByOne = 3,
}

/// <summary>Where a sound's clip is read from.</summary>
public static class SoundSource
{
    public const string Resources = "Resources";
    public const string StreamingAssets = "StreamingAssets";
    public const string AssetBundle = "AssetBundle";

    public static List<string> GetAllSources() => [Resources, StreamingAssets, AssetBundle];
}
