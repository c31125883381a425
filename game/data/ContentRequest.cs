using System.Collections;
using System.Reflection;
using Tessera.Platform;
using Tessera.Platform.Web;

namespace Tessera.Data;

/// <summary>
/// Every download from the content server goes through here: it names the
/// game and its version to the server, caps the body, and keeps (for the
/// world whose session holds it) whether the server could be reached at all,
/// which is what the network notice asks.
/// </summary>
public sealed class ContentRequest
{
    /// <summary>"Tessera/" and the game's version, without the build's commit.</summary>
    public static readonly string UserAgent = "Tessera/" + GameVersion();

    /// <summary>False after a request found no server to answer it; true again once one answers.</summary>
    public bool ServerReachable { get; private set; } = true;

    /// <summary>A probe of the server is running; one at a time.</summary>
    bool probing;

    /// <summary>Seconds of game time a probe waits for an answer; a server silent that long counts as not reached.</summary>
    public const float ProbeTimeout = 10.0f;

    public static WebRequest Get(Uri address, long maxBytes) => WebRequest.Get(address, new WebRequestOptions(UserAgent, maxBytes));

    /// <summary>Notes what a finished request says about the server: it answered, or it could not be reached.</summary>
    public void Note(WebRequest request)
    {
        if (!request.IsDone || request.Error == "cancelled") return;
        ServerReachable = request.ServerReached;
    }

    /// <summary>
    /// A resumable task that asks the server for <paramref name="address"/>
    /// (a small document) only to learn whether it answers, so a check a
    /// moment later is up to date; nothing when a probe is already running.
    /// It waits by <paramref name="clock"/>'s game time.
    /// </summary>
    public IEnumerator Probe(Clock clock, Uri address, long maxBytes)
    {
        if (probing) yield break;
        probing = true;
        try
        {
            using var request = Get(address, maxBytes);
            var start = clock.GameTime;
            while (!request.IsDone && clock.GameTime - start < ProbeTimeout) yield return null;
            ServerReachable = request.ServerReached;
        }
        finally
        {
            probing = false;
        }
    }

    static string GameVersion()
    {
        var version = typeof(ContentRequest).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }
}
