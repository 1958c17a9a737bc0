namespace Veltrane.Audio;

/// <summary>Marks a field holding a sound key; the editor offers the node's keys (and group keys with <see cref="includeGroups"/>).</summary>
public class SoundKeyAttribute : SelectorAttribute
{
    public bool includeGroups;
}

/// <summary>Marks a field holding one of the <see cref="SoundSource"/> values.</summary>
public class SoundSourceAttribute : SelectorAttribute
{
    private static List<string>? sources;

    public override IReadOnlyList<string> Elements
    {
        get
        {
            if (sources is not { Count: > 0 })
                sources = SoundSource.GetAllSources();
            return sources;
        }
    }
}

/// <summary>Marks the path of a sound's clip.</summary>
public class SoundObjectPathAttribute : AssetPathAttribute;

[Obsolete("Use SoundKeyAttribute.")]
public class AudioKeyAttribute : SoundKeyAttribute;

[Obsolete("Use SoundObjectPathAttribute.")]
public class AudioObjectPathAttribute : SoundObjectPathAttribute;
