namespace Veltrane;

/// <summary>Severity flags of a log entry; filters that let everything through hold 0x7FFFFFFF.</summary>
[Flags]
public enum Severity
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
    All = 7,
}
