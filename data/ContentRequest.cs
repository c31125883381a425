using System.Reflection;
using Tessera.Platform;
using Tessera.Platform.Web;

namespace Tessera.Data;

/// <summary>
/// Every download from the content server goes through here: it names the
/// game and its version to the server, caps the body, and keeps whether the
/// server could be reached at all, which is what the network notice asks.
/// </summary>
public static class ContentRequest
{
    /// <summary>"Tessera/" and the game's version, without the build's commit.</summary>
    public static readonly string USER_AGENT = "Tessera/" + GameVersion();

    /// <summary>False after a request found no server to answer it; true again once one answers.</summary>
    public static bool server_reachable;

    [ResetOnBoot]
    public static void classInit() => server_reachable = true;

    public static WebRequest get(Uri address, long maxBytes) => WebRequest.Get(address, new WebRequestOptions(USER_AGENT, maxBytes));

    /// <summary>Notes what a finished request says about the server: it answered, or it could not be reached.</summary>
    public static void note(WebRequest request)
    {
        if (!request.IsDone || request.Error == "cancelled") return;
        server_reachable = request.ServerReached;
    }

    static string GameVersion()
    {
        var version = typeof(ContentRequest).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
