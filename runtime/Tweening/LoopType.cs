namespace Runtime.Tweening;

/// <summary>How a tween repeats: from the start, back and forth, or adding the change each loop.</summary>
public enum LoopType
{
    Restart = 0,
    Yoyo = 1,
    Incremental = 2,
}
