namespace Tarvik.Addressables;

public static class AddressablesDefines
{
    /// <summary>The build folder of addressable content; nothing at run time reads it.</summary>
    public const string CustomBuildPath = "Addressables";
}
