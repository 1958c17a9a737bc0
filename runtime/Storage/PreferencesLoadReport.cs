namespace Runtime.Storage;

/// <summary>Where the preferences came from at load.</summary>
public enum PreferencesSource
{
    /// <summary>No file yet: a first run.</summary>
    None = 0,

    /// <summary>The current file, checksum verified.</summary>
    Current = 1,

    /// <summary>The current file was unusable; the previous copy was loaded.</summary>
    Previous = 2,

    /// <summary>Neither file was usable; the store starts empty and the files stay on disk until the next save.</summary>
    Empty = 3,
}

/// <summary>What loading the preferences found; <see cref="Problem"/> says what was wrong with which file.</summary>
public sealed record PreferencesLoadReport(PreferencesSource Source, string? Problem)
{
    public bool HadProblem => Problem is not null;
}
