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
    public static TestServer Start(string titleData = "{}", bool debug = true, Action<FunctionRegistry>? functions = null)
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-backend-server-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "content", "title-data"));
        File.WriteAllText(Path.Combine(folder, "content", "title-data", "test.json"), titleData);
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
