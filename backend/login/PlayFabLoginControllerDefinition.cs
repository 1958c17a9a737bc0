namespace Veltrane.PlayFab.Configuration;

/// <summary>One login controller of the "playFabAuth" node: its key (also its name), the full name of its class,
/// and a switch handed to it whose meaning its class decides.</summary>
[Serializable]
public class PlayFabLoginControllerDefinition
{
    public string key = "";

    public string type = "";

    public bool loginToAuthenticationService = true;

    public PlayFabLoginControllerDefinition()
    {
    }

    public PlayFabLoginControllerDefinition(string key, string type, bool loginToAuthenticationService = true)
    {
        this.key = key;
        this.type = type;
        this.loginToAuthenticationService = loginToAuthenticationService;
    }
}
