namespace Vendors.Firebase;

/// <summary>
/// A template published while the game runs, as the real-time listener reports it: the entries that are new or
/// changed against the activated values (in the server's key order) and the keys it no longer holds. The new
/// values are already activated when this is reported.
/// </summary>
public sealed record RemoteConfigUpdate(IReadOnlyList<KeyValuePair<string, string>> ChangedEntries, IReadOnlyList<string> RemovedKeys, string TemplateVersion);
