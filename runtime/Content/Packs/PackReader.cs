/*
 * Turns a pack on disk into a ContentPack whose file bytes are held in memory. Open picks the
 * folder or the archive route; both parse the manifest first, because it alone says which names
 * may exist and what size and hash each has. Each file's stream then goes through ReadChecked, and
 * the ContentPack is built only after the last check has passed, so a caller gets a whole pack or
 * an exception. Names are compared ordinally with '/' as separator, so case matters on any
 * platform.
 */
using System.IO.Compression;
using System.Security.Cryptography;

namespace Runtime.Content.Packs;

/// <summary>
/// Opens a pack from a folder or a zip archive and checks it before anything uses it: every file the manifest
/// lists must be there with its size and SHA-256, and nothing else may be (a zip entry that is rooted, holds "..",
/// a backslash or ":", or is not listed is refused). Reading an entry stops at its declared size. A failure is an
/// <see cref="InvalidDataException"/> naming the pack and the file.
/// </summary>
public static class PackReader
{
    public static ContentPack Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The full path ends up in the error messages and in the pack's origin, so neither depends
        // on the current directory.
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
            return OpenFolder(full);
        // A path where nothing exists gives FileNotFoundException, which lets callers tell an
        // absent pack from a faulty one.
        if (!File.Exists(full))
            throw new FileNotFoundException($"No pack at '{full}'.", full);
        return OpenZip(full);
    }

    private static ContentPack OpenFolder(string folder)
    {
        var manifestPath = Path.Combine(folder, PackManifest.FileName);
        if (!File.Exists(manifestPath))
            throw new InvalidDataException($"Pack folder '{folder}' has no {PackManifest.FileName}.");
        var manifest = PackManifest.Parse(File.ReadAllBytes(manifestPath), manifestPath);
        var listed = manifest.Files.ToDictionary(f => f.Path, StringComparer.Ordinal);
        // Unlisted files are looked for before any content is read, so a stray file fails the pack
        // without hashing the rest.
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            // Manifest paths use '/', so a Windows result such as "art\wall.json" becomes
            // "art/wall.json" before the lookup. Only the manifest at the root is exempt; a file
            // of that name in a subfolder must be listed.
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (relative != PackManifest.FileName && !listed.ContainsKey(relative))
                throw new InvalidDataException($"Pack '{manifest.Id}' ({folder}): '{relative}' is not in its manifest.");
        }
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in manifest.Files)
        {
            var file = Path.Combine(folder, entry.Path.Replace('/', Path.DirectorySeparatorChar));
            if (!File.Exists(file))
                throw new InvalidDataException($"Pack '{manifest.Id}' ({folder}): '{entry.Path}' is in its manifest but missing.");
            using var stream = File.OpenRead(file);
            files[entry.Path] = ReadChecked(stream, entry, manifest, folder);
        }
        return new ContentPack(manifest, files, folder);
    }

    private static ContentPack OpenZip(string archivePath)
    {
        // The archive owns the file stream and closes it when disposed. ReadChecked copies entries
        // into arrays, so the pack outlives both.
        using var archive = new ZipArchive(File.OpenRead(archivePath), ZipArchiveMode.Read);
        var manifestEntry = archive.GetEntry(PackManifest.FileName)
            ?? throw new InvalidDataException($"Pack archive '{archivePath}' has no {PackManifest.FileName}.");
        PackManifest manifest;
        // No declared size exists for the manifest itself, so a fixed cap of 4 * 1024 * 1024 =
        // 4194304 bytes bounds what its decompression may produce.
        using (var stream = manifestEntry.Open())
            manifest = PackManifest.Parse(ReadAtMost(stream, 4 * 1024 * 1024, archivePath, PackManifest.FileName), $"{archivePath}: {PackManifest.FileName}");
        var listed = manifest.Files.ToDictionary(f => f.Path, StringComparer.Ordinal);
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in archive.Entries)
        {
            var name = entry.FullName;
            if (name == PackManifest.FileName)
                continue;
            // This runs before the folder and manifest checks, so even an empty folder entry with
            // such a name fails the pack. The ".." test looks at the whole text, so "a..b" is
            // refused as well as "../b".
            if (name.StartsWith('/') || name.Contains("..", StringComparison.Ordinal) || name.Contains('\\') || name.Contains(':') || name.Contains('\0'))
                throw new InvalidDataException($"Pack '{manifest.Id}' ({archivePath}): entry '{name}' is refused: entries are plain relative paths without '..', '\\' or ':'.");
            // Zip tools may store folders as empty entries ending in '/'. One that carries data is
            // not skipped and has to be listed like a file.
            if (name.EndsWith('/') && entry.Length == 0)
                continue;
            if (!listed.TryGetValue(name, out var declared))
                throw new InvalidDataException($"Pack '{manifest.Id}' ({archivePath}): entry '{name}' is not in its manifest.");
            // An archive can hold two entries of one name; without this the later one would
            // silently replace the earlier.
            if (files.ContainsKey(name))
                throw new InvalidDataException($"Pack '{manifest.Id}' ({archivePath}): entry '{name}' appears twice.");
            using var stream = entry.Open();
            files[name] = ReadChecked(stream, declared, manifest, archivePath);
        }
        // The loop above proves that the entries are listed; this one proves the reverse, that
        // each listed file was found.
        foreach (var entry in manifest.Files)
            if (!files.ContainsKey(entry.Path))
                throw new InvalidDataException($"Pack '{manifest.Id}' ({archivePath}): '{entry.Path}' is in its manifest but not in the archive.");
        return new ContentPack(manifest, files, archivePath);
    }

    /// <summary>Reads a file, never more than one byte past its declared size, and checks size and hash.</summary>
    private static byte[] ReadChecked(Stream stream, PackFile entry, PackManifest manifest, string origin)
    {
        // The buffer has exactly the declared size, so an entry that unpacks to more cannot make
        // it grow.
        var bytes = new byte[entry.Size];
        var read = 0;
        // Read may return fewer bytes than asked, as decompressing streams often do, so the loop
        // runs until the buffer is full or the stream ends.
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
                break;
            read += n;
        }
        if (read < entry.Size)
            throw new InvalidDataException($"Pack '{manifest.Id}' ({origin}): file '{entry.Path}' has {read} bytes, its manifest says {entry.Size}.");
        // One more byte shows that the stream goes on past its declared size. For a size of 0 the
        // loop is skipped and this is the only length check.
        if (stream.ReadByte() >= 0)
            throw new InvalidDataException($"Pack '{manifest.Id}' ({origin}): file '{entry.Path}' is longer than the {entry.Size} bytes its manifest says.");
        // The comparison is ordinal against lowercase hex, so a digest written in uppercase does
        // not match.
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        if (hash != entry.Sha256)
            throw new InvalidDataException($"Pack '{manifest.Id}' ({origin}): file '{entry.Path}' has SHA-256 {hash}, its manifest says {entry.Sha256}.");
        return bytes;
    }

    private static byte[] ReadAtMost(Stream stream, int limit, string origin, string name)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            memory.Write(buffer, 0, n);
            // Checked after each chunk, so memory holds at most one 81920-byte buffer beyond the
            // limit before this throws. Exactly the limit is accepted.
            if (memory.Length > limit)
                throw new InvalidDataException($"{origin}: {name} is larger than {limit} bytes.");
        }
        return memory.ToArray();
    }
}
