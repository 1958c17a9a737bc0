using Veltrane.Data.Serialization;

namespace Veltrane.Serialization;

/// <summary>Binary object-graph serialization over <see cref="IBinaryObjectFormat"/>, with Base64 text forms and a worker-thread write.</summary>
public static class BinarySerializer
{
    // One format from the first call on, so bytes written before the data service exists read the same afterwards.
    private static IBinaryObjectFormat format = VersionedBinaryFormat.Instance;

    /// <summary>The format in use: the versioned binary format the data containers store, unless a caller sets another.</summary>
    public static IBinaryObjectFormat Format
    {
        get => format;
        set => format = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Kept for callers of the older settings; the format reads both kinds of data the same way.</summary>
    public static bool LegacyDataCompatible { get; set; }

    public static void SetLegacyDataCompatibleMode(bool legacyDataCompatible) => LegacyDataCompatible = legacyDataCompatible;

    public static void Reinitialize(IBinaryObjectFormat settings) => Format = settings;

    public static byte[]? Serialize(object? input)
    {
        if (input is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(input)));
            return null;
        }
        return Format.Write(input);
    }

    public static string? SerializeToString(object? input) => Serialize(input) is { } bytes ? Convert.ToBase64String(bytes) : null;

    /// <summary>Captures the graph now, encodes it on a worker thread, and calls back on the caller's main-thread context.</summary>
    public static void SerializeAsync(object? input, Action<byte[]>? callback)
    {
        if (input is null || callback is null)
        {
            Exceptions.Throw(new ArgumentNullException(input is null ? nameof(input) : nameof(callback)));
            return;
        }
        var bytes = Format.Write(input);
        var context = SynchronizationContext.Current;
        var worker = new Thread(() =>
        {
            var copy = bytes.ToArray();
            if (context is null)
                callback(copy);
            else
                context.Post(_ => callback(copy), null);
        }) { IsBackground = true, Name = "BinarySerializer" };
        worker.Start();
    }

    public static void SerializeToStringAsync(object? input, Action<string>? callback)
    {
        if (callback is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(callback)));
            return;
        }
        SerializeAsync(input, bytes => callback(Convert.ToBase64String(bytes)));
    }

    /// <summary>Reads Base64 text; data in another format is reported (logged) and gives the default.</summary>
    public static T? Deserialize<T>(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            Exceptions.Throw(new ArgumentNullException(nameof(input)));
            return default;
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(input);
        }
        catch (FormatException e)
        {
            Log.Error("Binary data is not Base64 text: " + e.Message);
            return default;
        }
        return Deserialize<T>(bytes);
    }

    public static T? Deserialize<T>(byte[]? input)
    {
        if (input is null || input.Length == 0)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(input)));
            return default;
        }
        try
        {
            return Format.Read(input, typeof(T)) is T value ? value : default;
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return default;
        }
    }
}
