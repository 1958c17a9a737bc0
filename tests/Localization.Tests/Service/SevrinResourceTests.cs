/*
 * Starts the localization service on a temporary content folder whose sevrin.json is absent or cut
 * short, then checks the log message and that text is still reordered. The folder and the loaded
 * data are restored in the finally block.
 */
using Localization.Tests.Bidi;
using SevrinEngine = Veltrane.Localization.Sevrin.Sevrin;

namespace Localization.Tests.Service;

/// <summary>A missing or damaged normalization resource is reported; the service still starts and the engine still reorders.</summary>
[Collection("Engine")]
public sealed class SevrinResourceTests
{
    /// <summary>
    /// Null leaves out even the Localization folder; the second row is JSON that breaks off inside
    /// an array.
    /// </summary>
    [Theory]
    [InlineData(null, "Could not find sevrin asset under Localization/sevrin!")]
    [InlineData("{ \"decomMapping\": [ 1, ", "Could not read sevrin data.\n")]
    public void A_missing_or_damaged_resource_is_logged_and_the_service_starts(string? content, string message)
    {
        var folder = Directory.CreateTempSubdirectory("content");
        try
        {
            var resources = Path.Combine(folder.FullName, "Resources");
            Directory.CreateDirectory(resources);
            if (content is not null)
            {
                Directory.CreateDirectory(Path.Combine(resources, "Localization"));
                File.WriteAllText(Path.Combine(resources, "Localization", "sevrin.json"), content);
            }
            using var setup = new LocalizationSetup(start: false, contentRoot: folder.FullName);
            setup.Start();
            Assert.Contains(setup.Log, l => l.StartsWith(message, StringComparison.Ordinal));
            // Two Hebrew letters must come back swapped, which shows reordering works without the
            // resource.
            Assert.Equal("\u05D1\u05D0", setup.Service.ApplyBiDi("\u05D0\u05D1"));
        }
        finally
        {
            // The setup is declared inside the try block, so it is already disposed when its
            // folder is deleted.
            folder.Delete(recursive: true);
            SevrinData.Load();
        }
    }
}
