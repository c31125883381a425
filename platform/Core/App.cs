namespace Tessera.Platform;

/// <summary>
/// Application services of the world this thread runs: ending it, opening
/// addresses, randomness, the full screen. Left for the code not yet moved
/// over: a component asks its own world (<see cref="World.RequestQuit"/>,
/// <see cref="World.OpenUrl"/>, <see cref="World.RandomInclusive"/>,
/// <see cref="Backend.IBackend.FullScreen"/> of <see cref="World.Backend"/>).
/// </summary>
public static class App
{
    /// <summary>Asks the application to end after the current frame.</summary>
    public static void Quit() => World.Current.RequestQuit();

    /// <summary>
    /// Opens an address in the desktop's browser. Only http and https addresses
    /// are opened, and never through a shell, because the addresses come from a
    /// downloaded document. Null when the address was refused; else a task
    /// that ends with null once the address has been opened, or with why it could not be.
    /// </summary>
    public static Task<string?>? OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Write($"open address refused (not http or https): {address}");
            return null;
        }
        return World.Current.Backend.OpenUrl(uri);
    }

    /// <summary>A random whole number from min to max inclusive.</summary>
    public static int RandomInclusive(int min, int max) => World.Current.Random.Next(min, max + 1);

    /// <summary>Whether the window fills the screen.</summary>
    public static bool FullScreen
    {
        get => World.Current.Backend.FullScreen;
        set => World.Current.Backend.FullScreen = value;
    }

}

/// <summary>
/// Size of the screen (or the virtual screen of a headless run), in pixels, of
/// the world this thread runs. Left for the code not yet moved over: a
/// component reads its own world's back end.
/// </summary>
public static class Screen
{
    public static int Width => World.Current.Backend.ScreenWidth;
    public static int Height => World.Current.Backend.ScreenHeight;
}
