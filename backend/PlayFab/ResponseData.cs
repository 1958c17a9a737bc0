namespace Tarvik.Backend.PlayFab;

/// <summary>The reply envelope of every cloud function of the game.</summary>
[Serializable]
public class ResponseData
{
    /// <summary>False: the function reports a failure.</summary>
    public bool success;

    /// <summary>The failure's message, handed to the caller.</summary>
    public string? errorMessage;

    /// <summary>Carried; the client never reads it.</summary>
    public string? errorData;

    /// <summary>The function's result as text (JSON, or the Base64 of its gzip stream when compression was asked for).</summary>
    public string? data;
}
