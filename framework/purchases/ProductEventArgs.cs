namespace Veltrane.Purchases;

/// <summary>An event about one product.</summary>
public sealed record ProductEventArgs(string ProductId);
