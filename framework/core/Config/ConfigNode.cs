using System.Runtime.Serialization;

namespace Veltrane;

/// <summary>Base of the typed configuration nodes made from a subtree of the configuration, found by their key.</summary>
public abstract class ConfigNode : IExternalUpdateNotifier, IExternalUpdateController, IDeserializationCallback
{
    public bool useThisConfig = true;
    public bool isUpToDateWithConfig = true;

    /// <summary>Raised after a patch changed the node's content in place.</summary>
    public event Action? UpdatedExternally;

    [Obsolete("Use UpdatedExternally.")]
    public event Action? ContainerUpdated
    {
        add { }
        remove { }
    }

    /// <summary>The node's configuration key.</summary>
    public abstract string Key { get; }

    public virtual bool WantsExternalUpdates => true;

    public virtual bool SupportsCache => true;

    public virtual bool SupportsGoogleSheets => false;

    void IExternalUpdateNotifier.UpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    /// <summary>Hook after the node was made from its subtree.</summary>
    public virtual void OnDeserialization(object? sender)
    {
    }

    public virtual void OnWillSerialize()
    {
    }

    public virtual bool IsValid() => true;

    /// <summary>Corrects the node's own values; true when something changed.</summary>
    public virtual bool Validate() => false;

    public virtual void OnOwnerContainerUpdated()
    {
    }

    /// <summary>Hook run when a patch changed the node's content.</summary>
    protected virtual void OnContentExternallyUpdated()
    {
    }
}
