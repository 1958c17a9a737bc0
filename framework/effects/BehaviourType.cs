namespace Veltrane.Effects;

/// <summary>What one timeline segment of an effect does.</summary>
public enum BehaviourType
{
    Play = 0,
    PlayReverse = 1,
    Wait = 2,
    Loop = 3,
}
