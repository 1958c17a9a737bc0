namespace Runtime.Audio.Decoding;

/// <summary>A sound file that cannot be decoded; the message says why (the caller names the file).</summary>
public sealed class AudioFormatException(string message) : Exception(message);
