/*
 * Maps a clip path's extension to the engine's audio type. Both classes offer the same constants
 * and lookup, and both GetAudioType methods end in TypeOf, so a mapping changed there reaches the
 * callers of either. A new extension needs a constant and an AudioExtensions entry in each class,
 * plus a case in TypeOf.
 */
namespace Veltrane.Audio;

/// <summary>The sound file extensions the configuration may name, and the engine's file type of each (exact case).</summary>
public static class SupportedSoundFileTypes
{
    public const string Ogg = ".ogg";
    public const string Mp3 = ".mp3";
    public const string Aif = ".aif";
    public const string Wav = ".wav";
    public const string Xm = ".xm";
    public const string Mod = ".mod";
    public const string It = ".it";
    public const string S3M = ".s3m";

    public static readonly string[] AudioExtensions = [Ogg, Mp3, Aif, Wav, Xm, Mod, It, S3M];

    public static global::Runtime.Audio.AudioType GetAudioType(string? path) => TypeOf(path);

    /// <summary>
    /// The extension is compared with its dot and exact case: "theme.ogg" gives OGGVORBIS, while
    /// "theme.OGG", a path without an extension and null (read as "") give UNKNOWN.
    /// </summary>
    internal static global::Runtime.Audio.AudioType TypeOf(string? path) => Path.GetExtension(path ?? "") switch
    {
        Aif => global::Runtime.Audio.AudioType.AIFF,
        It => global::Runtime.Audio.AudioType.IT,
        Mod => global::Runtime.Audio.AudioType.MOD,
        Mp3 => global::Runtime.Audio.AudioType.MPEG,
        Ogg => global::Runtime.Audio.AudioType.OGGVORBIS,
        S3M => global::Runtime.Audio.AudioType.S3M,
        Wav => global::Runtime.Audio.AudioType.WAV,
        Xm => global::Runtime.Audio.AudioType.XM,
        _ => global::Runtime.Audio.AudioType.UNKNOWN,
    };
}

/// <summary>The same table under its other name.</summary>
public static class EngineAudioType
{
    public const string Ogg = SupportedSoundFileTypes.Ogg;
    public const string Mp3 = SupportedSoundFileTypes.Mp3;
    public const string Aif = SupportedSoundFileTypes.Aif;
    public const string Wav = SupportedSoundFileTypes.Wav;
    public const string Xm = SupportedSoundFileTypes.Xm;
    public const string Mod = SupportedSoundFileTypes.Mod;
    public const string It = SupportedSoundFileTypes.It;
    public const string S3M = SupportedSoundFileTypes.S3M;

    /// <summary>
    /// A separate array from the one in SupportedSoundFileTypes, so an element replaced in one
    /// leaves the other unchanged.
    /// </summary>
    public static readonly string[] AudioExtensions = [Ogg, Mp3, Aif, Wav, Xm, Mod, It, S3M];

    public static global::Runtime.Audio.AudioType GetAudioType(string? path) => SupportedSoundFileTypes.TypeOf(path);
}
