namespace Runtime.Audio;

/// <summary>
/// A named output group a source can be routed to. There are no effects or sub-mixes here: the group is a label
/// that routing code sets and reads back.
/// </summary>
public sealed class AudioMixerGroup(string name)
{
    public string Name { get; } = name ?? "";

    public override string ToString() => Name;
}
