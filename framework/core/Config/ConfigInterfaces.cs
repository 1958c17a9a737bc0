namespace Veltrane;

/// <summary>An object that answers false is never updated in place by a configuration patch.</summary>
public interface IExternalUpdateController
{
    bool WantsExternalUpdates { get; }
}

/// <summary>Told after a configuration patch updated the object in place.</summary>
public interface IExternalUpdateNotifier
{
    void UpdatedExternally();
}

/// <summary>A node that migrates old content.</summary>
public interface IVersionedConfigNode
{
    void UpgradeVersion();
}

/// <summary>Told when the tree the object was made from changed.</summary>
public interface IPropertyTreeUpdateWatcher
{
    void OwnerPropertyTreeUpdated();
}

[Obsolete("Use IPropertyTreeUpdateWatcher.")]
public interface IContainerUpdateWatcher
{
    void OwnerContainerUpdated();
}
