namespace Veltrane.Serialization.Json;

/// <summary>Malformed JSON text; the message names the position and shows the text around it.</summary>
public class InvalidJsonFormatException : Exception
{
    public InvalidJsonFormatException()
    {
    }

    public InvalidJsonFormatException(string message)
        : base(message)
    {
    }

    public InvalidJsonFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
