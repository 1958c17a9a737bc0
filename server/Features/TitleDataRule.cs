namespace Server.Features;

/// <summary>Checks a title-data value a module reads: null when it is fit, else what is wrong with it (one line).
/// The value is null when the key is absent.</summary>
public delegate string? TitleDataCheck(string? value);

/// <summary>Checks a title-data value against other keys it depends on (<paramref name="other"/> reads their values,
/// null for an absent key): null when they fit together, else what is wrong (one line).</summary>
public delegate string? TitleDataCrossCheck(string? value, Func<string, string?> other);

/// <summary>A title-data key a module reads, checked at start (a bad value stops the start, naming file and key) and
/// when an admin call changes it (refused with InvalidParams); with <see cref="Others"/>, also checked against those
/// keys, at start and whenever one of them changes.</summary>
public sealed record TitleDataRule(string Module, string Key, TitleDataCheck Check, IReadOnlyList<string>? Others = null, TitleDataCrossCheck? CrossCheck = null);
