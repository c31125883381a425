using System.Collections.Concurrent;

namespace Tessera.Platform.Web;

/// <summary>
/// A content folder answered inside the process, for the game's own
/// downloads when no content server is named: requests to its address go
/// through the same client code as to any server and are answered by
/// <see cref="ContentFolderHandler"/>, with the server's headers and rules,
/// without a listening socket, Kestrel or ASP.NET Core. The address is a name
/// of its own under "localhost" and is never looked up.
/// </summary>
public sealed class LocalContent : IDisposable
{
    /// <summary>The clients of the folders being answered, by their address's scheme, host and port.</summary>
    static readonly ConcurrentDictionary<string, HttpClient> Served = new();

    readonly HttpClient client;

    LocalContent(Uri address, HttpClient client)
    {
        Address = address;
        this.client = client;
    }

    /// <summary>The folder's base address, for example http://content-0123abcd.localhost (no trailing slash).</summary>
    public Uri Address { get; }

    public static LocalContent Serve(string rootFolder)
    {
        var address = new Uri($"http://content-{Guid.NewGuid():N}.localhost");
        var client = new HttpClient(new ContentFolderHandler(rootFolder)) { Timeout = Timeout.InfiniteTimeSpan };
        Served[Origin(address)] = client;
        return new LocalContent(address, client);
    }

    /// <summary>The client that answers an address inside the process, or null for one of the network.</summary>
    public static HttpClient? ClientFor(Uri address) => Served.TryGetValue(Origin(address), out var client) ? client : null;

    static string Origin(Uri address) => address.GetLeftPart(UriPartial.Authority);

    public void Dispose()
    {
        Served.TryRemove(Origin(Address), out _);
        client.Dispose();
    }
}
