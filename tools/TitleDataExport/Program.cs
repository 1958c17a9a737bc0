// Writes content/server/title-data/live-ops/ from the game's packed configuration (content/Resources/Core/config.json):
// run from the repository, or give the repository folder as the one argument.
using TitleDataExport;

var root = args.Length > 0 ? args[0] : FindRoot(Directory.GetCurrentDirectory());
var config = File.ReadAllText(Path.Combine(root, "content", "Resources", "Core", "config.json"));
var titleData = Path.Combine(root, "content", "server", "title-data");
foreach (var (name, text) in Exporter.Export(config))
{
    var path = Path.Combine(titleData, name);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
    Console.WriteLine("wrote " + Path.GetRelativePath(root, path));
}
return 0;

static string FindRoot(string from)
{
    for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Halvessa.slnx")))
            return dir.FullName;
    }
    throw new DirectoryNotFoundException("Run from inside the repository, or give its folder.");
}
