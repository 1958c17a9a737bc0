namespace Tarvik.Backend;

/// <summary>One variable of the player's experiment assignment from the login; its name may be a title-data key that
/// its value redirects to another key.</summary>
[Serializable]
public class ExperimentVariable
{
    public string? name;
    public string? value;

    public ExperimentVariable()
    {
    }

    public ExperimentVariable(string? experimentName, string? experimentValue)
    {
        name = experimentName;
        value = experimentValue;
    }
}
