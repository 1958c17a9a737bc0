/*
 * Writes a line such as "Probe:awake@12" for each lifecycle callback, so tests can check order and
 * frame.
 */
using Runtime.Scenes;

namespace Runtime.Tests.Scenes;

/// <summary>Records its callbacks, with the frame each ran in, into a shared list.</summary>
public sealed class LifeProbe : Component
{
    /// <summary>
    /// Static, so one list serves every probe; while it is null, notes are dropped.
    /// </summary>
    public static List<string>? Journal;

    public string label = "";

    /// <summary>
    /// An empty label falls back to the object's name.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{(label.Length > 0 ? label : Name)}:{what}@{Engine.Time.FrameCount}");

    protected internal override void Awake() => Note("awake");

    protected internal override void OnEnable() => Note("enable");

    protected internal override void Start() => Note("start");

    protected internal override void OnDisable() => Note("disable");

    protected internal override void OnDestroy() => Note("destroy");
}
