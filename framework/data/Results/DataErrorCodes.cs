/*
 * Gives failed results a fixed string to branch on, while the free text goes into the details; as
 * constants the values are compiled into calling assemblies, so a changed value takes effect there
 * only after a rebuild.
 */
namespace Veltrane.Data;

/// <summary>The error codes every failed <see cref="IDataOperationResult"/> carries.</summary>
public static class DataErrorCodes
{
    public const string SerializationError = "serialization_error";
    public const string PropertyNotFound = "property_not_found";
    public const string ContainerNotFound = "container_not_found";
    public const string ProfileNotFound = "profile_not_found";
    public const string CannotSaveData = "cannot_save_data";
    public const string CombinedOperationFailed = "combined_operation_failed";
    public const string InvalidOperation = "invalid_operation";
    public const string OperationNotSupported = "operation_not_supported";
    public const string InitializationFailed = "initialization_failed";
}
