namespace Veltrane;

/// <summary>
/// One key of the maker's SDK settings, read for both platforms: both empty leaves the field, one value is taken,
/// equal values are taken, and different values fail the import with a message naming the key and both values.
/// </summary>
public static class SdkSettingsImport
{
    public const string MismatchError = "{0} error importing configuration from plist. Value of '{1}' in AndroidParameters '{2}' is not equal to value in iOS plist '{3}'. Make sure they are the same and import again.";

    public static bool TryGetString(ISdkSettingsImporter importer, string node, string key, ref string field)
    {
        if (!TryGetValue(importer, node, key, out var value))
            return false;
        if (value is not null)
            field = value;
        return true;
    }

    public static bool TryGetBool(ISdkSettingsImporter importer, string node, string key, ref bool field)
    {
        if (!TryGetValue(importer, node, key, out var value))
            return false;
        if (value is null)
            return true;
        if (!bool.TryParse(value.Trim(), out var parsed))
        {
            Log.ErrorFormat("{0} error importing configuration: '{1}' holds '{2}', which is not true or false.", node, key, value);
            return false;
        }
        field = parsed;
        return true;
    }

    /// <summary>The value to take (null: nothing to take); false after a mismatch, which is logged.</summary>
    private static bool TryGetValue(ISdkSettingsImporter importer, string node, string key, out string? value)
    {
        var android = importer.GetValueAndroid(key) ?? "";
        var ios = importer.GetValueIos(key) ?? "";
        value = null;
        if (android.Length == 0 && ios.Length == 0)
            return true;
        if (android.Length > 0 && ios.Length > 0 && android != ios)
        {
            Log.ErrorFormat(MismatchError, node, key, android, ios);
            return false;
        }
        value = android.Length > 0 ? android : ios;
        return true;
    }
}
