using System.Net.Http.Json;
using Server;
using Server.Functions;

namespace Backend.Tests;

/// <summary>The real server on a free loopback port, with a fresh database and the title data a test gives.</summary>
internal sealed class TestServer : IDisposable
{
    private readonly EmbeddedServer server;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };

    private TestServer(EmbeddedServer server, string folder, Uri address)
    {
        this.server = server;
        Folder = folder;
        Address = address;
    }

    public string Folder { get; }

    public Uri Address { get; }

    /// <param name="titleData">The text of the one title-data file (a JSON object of keys).</param>
    /// <param name="content">Writes more into the content folder before the start (<see cref="ShippedFiles"/>).</param>
    public static TestServer Start(string titleData = "{}", bool debug = true, Action<FunctionRegistry>? functions = null, Action<string>? content = null)
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-backend-server-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "content", "title-data"));
        File.WriteAllText(Path.Combine(folder, "content", "title-data", "test.json"), titleData);
        content?.Invoke(Path.Combine(folder, "content"));
        var server = new EmbeddedServer(new EmbeddedServerOptions
        {
            DataDirectory = Path.Combine(folder, "data"),
            ContentDirectory = Path.Combine(folder, "content"),
            Debug = debug,
            TitleId = "HALV",
            ConfigureFunctions = functions,
        });
        var address = server.StartAsync().GetAwaiter().GetResult();
        return new TestServer(server, folder, address);
    }

    /// <summary>Copies the shipped served files ("content/server/files") into a content folder: the shipped title data
    /// names them (the house ads' creatives), and the server checks they are there.</summary>
    public static void ShippedFiles(string content, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        var folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "server", "files"));
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, "files", Path.GetRelativePath(folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The store's receipt the server keeps for the one transaction of that product (or of that id).</summary>
    public string StoredReceipt(string? productId = null, string? transactionId = null)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Folder, "data", "backend.sqlite")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var query = db.CreateCommand();
        query.CommandText = "SELECT receipt FROM store_transactions WHERE product_id = @p OR transaction_id = @t";
        query.Parameters.AddWithValue("@p", (object?)productId ?? DBNull.Value);
        query.Parameters.AddWithValue("@t", (object?)transactionId ?? DBNull.Value);
        using var reader = query.ExecuteReader();
        Assert.True(reader.Read(), $"no transaction of {productId ?? transactionId}");
        var receipt = reader.GetString(0);
        Assert.False(reader.Read(), $"more than one transaction of {productId ?? transactionId}");
        return receipt;
    }

    /// <summary>Calls an admin operation of a --debug server.</summary>
    public void Admin(string operation, object body)
    {
        using var response = http.PostAsJsonAsync(new Uri(Address, "Admin/" + operation), body, new System.Text.Json.JsonSerializerOptions()).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    public void Dispose()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        http.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
