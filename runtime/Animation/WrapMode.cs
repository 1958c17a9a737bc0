namespace Runtime.Animation;

/// <summary>What a curve gives before its first key and after its last (numbers as data stores them).</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
