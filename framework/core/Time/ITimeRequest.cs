namespace Veltrane.ServerTime;

/// <summary>One attempt to learn the time from a server. <see cref="Completed"/> is raised once, on the main thread.</summary>
public interface ITimeRequest
{
    event Action<ITimeRequest> Completed;

    /// <summary>Starts the attempt; false when it could not be sent.</summary>
    bool Send();

    bool IsCompleted { get; }

    bool Success { get; }

    /// <summary>The server's time in UTC; the minimum date-time unless <see cref="Success"/>.</summary>
    DateTime ReceivedDate { get; }
}

/// <summary>A monotonic clock counting from the moment it was created.</summary>
public interface ISpanSource
{
    double SecondsSinceReceived { get; }
}
