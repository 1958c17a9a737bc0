namespace Server.Features;

/// <summary>One feature of the server: its cloud functions, the members it adds to the application-start and refresh
/// replies, its tables and the title data it relies on, all declared in <see cref="Register"/>. Modules are listed
/// once, in <see cref="ServerModules"/>, which both the embedded and the standalone server start.</summary>
public interface IServerModule
{
    /// <summary>Names the module in messages and in the database's record of its table steps: never renamed once shipped.</summary>
    string Name { get; }

    /// <summary>Declares what the module adds. Runs once per server start, before the database opens; handlers run later, per call.</summary>
    void Register(ModuleBuilder module);
}
