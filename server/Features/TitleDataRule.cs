namespace Server.Features;

/// <summary>Checks a title-data value a module reads: null when it is fit, else what is wrong with it (one line).
/// The value is null when the key is absent.</summary>
public delegate string? TitleDataCheck(string? value);

/// <summary>A title-data key a module reads, checked at start (a bad value stops the start, naming file and key) and
/// when an admin call changes it (refused with InvalidParams).</summary>
public sealed record TitleDataRule(string Module, string Key, TitleDataCheck Check);
