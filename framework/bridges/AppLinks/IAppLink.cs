namespace Veltrane.AppLinks;

/// <summary>A link the game was opened with.</summary>
public interface IAppLink
{
    /// <summary>The link's host.</summary>
    string Domain { get; }

    /// <summary>The link exactly as received.</summary>
    string FullPath { get; }

    /// <summary>The query with its leading "?"; empty when there is none.</summary>
    string RawQuery { get; }

    /// <summary>One leaf per query parameter, in the query's order.</summary>
    PropertyTree ParsedQuery { get; }
}
