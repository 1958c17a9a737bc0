namespace Veltrane.Serialization.Json;

/// <summary>A leaf read from JSON: the value's text as written (escapes resolved) and the kind of value it was.</summary>
public class JsonProperty : SmartProperty<string?>
{
    public JsonProperty()
        : base("")
    {
        ObjectType = JsonObjectType.String;
        EnquoteValue = false;
    }

    public JsonProperty(string? value)
        : base(value)
    {
        ObjectType = JsonObjectType.String;
        EnquoteValue = true;
    }

    public JsonProperty(string? value, JsonObjectType type)
        : base(value)
    {
        ObjectType = type;
        EnquoteValue = type == JsonObjectType.String;
    }

    public JsonObjectType ObjectType { get; set; }

    /// <summary>Whether the writer puts the value in quotes.</summary>
    public bool EnquoteValue { get; set; }

    /// <summary>A new leaf with the same text and kind (no listeners).</summary>
    public JsonProperty Clone() => new(Value, ObjectType) { EnquoteValue = EnquoteValue };
}
