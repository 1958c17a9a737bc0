namespace Veltrane.Data;

/// <summary>Upgrades a stored value by one format version; created by type name from a property definition.</summary>
public interface ISmartPropertyConverter
{
    ISmartProperty ConvertSmartProperty(ISmartProperty property);
}
