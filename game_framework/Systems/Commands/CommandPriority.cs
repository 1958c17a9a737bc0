namespace Tarvik.Systems.Commands;

/// <summary>Command priorities, compared by value; the numbers are the ones callers and data use.</summary>
public enum CommandPriority
{
    Low = -1,
    Normal = 0,
    High = 1,
    Critical = 2,
}
