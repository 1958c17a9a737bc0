namespace Inventory.Configs;

/// <summary>The six shot statistics of an equipment component.</summary>
public enum ComponentStat
{
    Power = 0,
    Guide = 1,
    Stability = 2,
    Aim = 3,
    Friction = 4,
    Bouncies = 5,
}
