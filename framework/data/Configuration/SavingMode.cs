namespace Veltrane.Data;

/// <summary>When a container is saved without being asked.</summary>
public enum SavingMode
{
    /// <summary>On application pause and quit.</summary>
    Minimal = 0,

    /// <summary>As <see cref="Minimal"/>, and every property whenever it is created or changes value.</summary>
    Aggresive = 1,

    /// <summary>Only on explicit requests.</summary>
    ManualOnly = 2,
}

/// <summary>The text form a container's serializer produces.</summary>
public enum SerializationFormat
{
    Binary = 0,
    Json = 1,
}
