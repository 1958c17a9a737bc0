namespace Vendors.DebugPanel;

/// <summary>Orders an option within its category, lower first; an option without one takes 0, ties keep the
/// declaration order.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property, Inherited = true)]
public sealed class SortAttribute(int sort) : Attribute
{
    public int Sort { get; } = sort;
}
