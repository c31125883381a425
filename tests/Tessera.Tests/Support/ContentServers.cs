using Tessera.Content.Scene;
using Tessera.Platform.Web;

namespace Tessera.Tests.Support;

/// <summary>
/// The game's own content server, started once for the whole test run on a
/// free loopback port, serving the content/server folder as `tessera` does
/// when no --content-url is given. Worlds booted by tests download from it.
/// </summary>
public static class ContentServers
{
    static readonly Lazy<StaticFileServer> ShippedServer = new(() => StaticFileServer.Start(ShippedFolder));

    public static string ShippedFolder => Path.Combine(TesseraContent.DefaultContentFolder, "server");

    public static Uri Shipped => ShippedServer.Value.Address;
}
