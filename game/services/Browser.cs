using Tessera.Platform;

namespace Tessera.Services;

/// <summary>Addresses the game opens in the desktop's browser (store page, ads), each recorded in the event log.</summary>
public static class Browser
{
    /// <summary>Opens an http or https address without a shell; any other address is refused. <paramref name="asker"/> names who asked; <paramref name="events"/> records it.</summary>
    public static void Open(string address, string asker, EventLog events)
    {
        var opened = App.OpenUrl(address);
        events.Record("browser", opened ? "open" : "refused", new Dictionary<string, string> { ["address"] = address, ["for"] = asker });
    }
}
