namespace Tarvik.DIContainer;

/// <summary>
/// Marks an instance field that the container fills by its declared type. The fields visited are the class's own
/// and those it inherits that are not private: a base class that wants its field filled declares it protected.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class DIInjectAttribute : Attribute;
