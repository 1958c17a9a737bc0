namespace Project;

/// <summary>The identifiers of the application's states in the "states" node.</summary>
public static class FlowStates
{
    public const string Startup = "startup";
    public const string Menu = "menu";
    public const string Match = "match";
}
