namespace Vendors.GameServices;

/// <summary>Settings of the desktop game-services sign-in.</summary>
public sealed class GameServicesOptions
{
    /// <summary>The file that keeps the local player's id, name and secret, apart from the game's own data.</summary>
    public string PlayerFile { get; set; } = "game-services-player.json";

    /// <summary>The backend that issues the one-time server codes.</summary>
    public Uri? ServerAddress { get; set; }

    /// <summary>What every sign-in reports; success unless a test or a tester option says otherwise.</summary>
    public SignInStatus SignInOutcome { get; set; } = SignInStatus.Success;

    /// <summary>The name a new local player gets.</summary>
    public string NewPlayerName { get; set; } = "Player";

    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Receives what the stand-in would have shown on a device (its screens); dropped when null.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The file beside <see cref="PlayerFile"/> that keeps the player's achievement progress and best scores.</summary>
    public string ProgressFile => Path.ChangeExtension(PlayerFile, ".progress.json");
}
