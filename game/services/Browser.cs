using System.Collections;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Services;

/// <summary>
/// Addresses the game opens in the desktop's browser (store page, ads, the
/// privacy policy), each recorded in the event log. The player always learns
/// what came of it: a brief notice says where it opened, or a notice says it
/// could not be opened and puts the address on the clipboard, to paste into
/// a browser by hand.
/// </summary>
public static class Browser
{
    /// <summary>
    /// Opens an http or https address without a shell; any other address is
    /// refused. <paramref name="asker"/> names who asked; <paramref name="owner"/>
    /// waits for the opener's answer over the next frames.
    /// </summary>
    public static void Open(Component owner, string address, string asker)
    {
        var events = owner.Session.Services.Events;
        var opening = owner.World.OpenUrl(address);
        if (opening == null)
        {
            events.Record("browser", "refused", About(address, asker));
            Notice.Show(owner.World, "This link is not a web address, so it was not opened.");
            return;
        }
        events.Record("browser", "open", About(address, asker));
        owner.StartTask(Outcome(owner.Session, opening, address, asker));
    }

    static IEnumerator Outcome(GameSession session, Task<string?> opening, string address, string asker)
    {
        while (!opening.IsCompleted) yield return null;
        var failure = opening.IsCompletedSuccessfully ? opening.Result : opening.Exception?.GetBaseException().Message ?? "cancelled";
        if (failure == null)
        {
            Notice.Show(session.World, "Opened in your browser:\n" + address, Notice.BriefSeconds);
            yield break;
        }
        Log.Write($"open address failed ({failure}): {address}");
        session.Services.Events.Record("browser", "failed", new Dictionary<string, string>(About(address, asker)) { ["reason"] = failure });
        session.World.Backend.SetClipboardText(address);
        Notice.Show(session.World, "No browser could open\n" + address + "\nThe address is on the clipboard: paste it into a browser.");
    }

    static Dictionary<string, string> About(string address, string asker) => new() { ["address"] = address, ["for"] = asker };
}
