namespace Tarvik.Systems;

/// <summary>The marker every system carries.</summary>
public interface IBaseSystem;

/// <summary>Runs once when its cascade initializes.</summary>
public interface IInitializeSystem : IBaseSystem
{
    void Initialize();
}

/// <summary>Runs every pass, in list order.</summary>
public interface IExecuteSystem : IBaseSystem
{
    void Execute();
}

/// <summary>Runs every pass, after every execute system.</summary>
public interface ICleanupSystem : IBaseSystem
{
    void Execute();
}

/// <summary>Runs once when its cascade is deinitialized.</summary>
public interface ITearDownSystem : IBaseSystem
{
    void TearDown();
}
