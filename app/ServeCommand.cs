using System.CommandLine;
using System.Net;
using Tessera.Content.Scene;
using Tessera.Platform.Web;

namespace Tessera.App;

/// <summary>
/// <c>tessera serve</c>: the content server on its own, serving the files the
/// game downloads (the data table, the remote settings, the ad pictures) until
/// it is stopped with Ctrl+C or SIGTERM. One line a request goes to standard output.
/// </summary>
static class ServeCommand
{
    public const int DefaultPort = 8080;

    /// <summary>The folder the game's own content server serves: content/server beside the game.</summary>
    public static string ShippedRoot => Path.Combine(TesseraContent.DefaultContentFolder, "server");

    public static Command Create()
    {
        var root = OptionValues.Folder("--root", "Serve the files under DIR instead of the game's own content/server folder.");
        var host = OptionValues.Host("--host", "Listen on this address (127.0.0.1 unless given; 0.0.0.0 for every network).");
        var port = OptionValues.Port("--port", $"Listen on port N ({DefaultPort} unless given; 0 takes a free port).");
        var serve = new Command("serve", "Run the content server: GET and HEAD of the files under a folder, nothing else.") { root, host, port };
        serve.SetAction(async (run, stop) =>
        {
            var output = run.InvocationConfiguration.Output;
            var folder = run.GetValue(root) ?? ShippedRoot;
            if (!Directory.Exists(folder)) throw new UsageException($"--root {folder}: no such folder");
            var gate = new object();
            void Log(string line)
            {
                lock (gate) { output.WriteLine(line); output.Flush(); }
            }
            StaticFileServer server;
            try
            {
                server = await StaticFileServer.StartAsync(folder, run.GetValue(host) ?? IPAddress.Loopback, run.GetValue(port) ?? DefaultPort, Log);
            }
            catch (IOException e)
            {
                throw new UsageException($"cannot listen: {e.Message}");
            }
            await using (server)
            {
                Log($"serving {Path.GetFullPath(folder)} at {server.Address}");
                await server.WaitAsync(stop);
            }
            return 0;
        });
        return serve;
    }
}
