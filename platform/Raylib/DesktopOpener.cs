using System.Diagnostics;

namespace Tessera.Platform.Raylib;

/// <summary>The desktop's own opener of addresses (xdg-open, open, explorer), and what came of it.</summary>
static class DesktopOpener
{
    /// <summary>How long an opener that is still running counts as having opened the address (xdg-open may wait for the browser it started).</summary>
    const int OpenerPatienceMs = 3000;

    /// <summary>
    /// Opens an address with the desktop's opener, passing it as one argument
    /// and never through a shell. It has failed when the opener is missing or
    /// ends with an error (xdg-open without a browser); one still running after
    /// a few seconds has started a browser.
    /// </summary>
    public static Task<string?> Open(Uri address)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Process process;
        try
        {
            process = Process.Start(new ProcessStartInfo(opener, [address.AbsoluteUri]) { UseShellExecute = false, RedirectStandardError = true })!;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return Task.FromResult<string?>($"{opener}: {e.Message}");
        }
        Log.Write($"open address: {address}");
        return Task.Run(async () =>
        {
            using (process)
            {
                var error = process.StandardError.ReadToEndAsync();
                var ended = process.WaitForExitAsync();
                if (await Task.WhenAny(ended, Task.Delay(OpenerPatienceMs)) != ended) return null;
                // Explorer answers 1 even when it opened the address.
                if (process.ExitCode == 0 || OperatingSystem.IsWindows()) return null;
                var said = (await error).Trim();
                return $"{opener} ended with {process.ExitCode}{(said.Length > 0 ? ": " + Excerpt.Of(said) : "")}";
            }
        });
    }
}
