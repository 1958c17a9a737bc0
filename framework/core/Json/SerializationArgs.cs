using System.Reflection;
using System.Text;

namespace Veltrane.Serialization.Json;

/// <summary>How a null stored as text is read into a field.</summary>
public enum StringNullTreatment
{
    /// <summary>The bare literal null gives no value; a quoted "null" is the text "null".</summary>
    Default = 0,

    /// <summary>Null always reaches text fields as the four letters.</summary>
    NullToString = 1,
}

/// <summary>State of one write: the output builder, the generic-data provider and the path of the value being written.</summary>
public sealed class JsonSerializationArgs
{
    public List<Type> dontSerializeFieldAttributesTypes = [];
    public StringBuilder builder = new();
    public IGenericDataProvider? dataProvider;
    public string currentPath = "";
    internal int depth;

    public JsonSerializationArgs GoDeeper(FieldInfo fieldInfo) => Deeper(fieldInfo.Name);

    public JsonSerializationArgs GoDeeper(int index) => Deeper(index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private JsonSerializationArgs Deeper(string step) => new()
    {
        dontSerializeFieldAttributesTypes = dontSerializeFieldAttributesTypes,
        builder = builder,
        dataProvider = dataProvider,
        currentPath = currentPath.Length == 0 ? step : $"{currentPath}/{step}",
        depth = depth + 1,
    };
}

/// <summary>State of one read: the per-type field lists and how stored nulls are treated.</summary>
public sealed class DeserializationArgs
{
    public Dictionary<Type, List<FieldInfo>> fieldCache = [];
    public StringNullTreatment stringNullTreatment;
    internal int depth;

    public DeserializationArgs()
    {
    }

    public DeserializationArgs(StringNullTreatment stringNullTreatment)
    {
        this.stringNullTreatment = stringNullTreatment;
    }
}
