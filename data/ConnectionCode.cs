using Tessera.Platform.Scene;

namespace Tessera.Data;

/// <summary>
/// The download of the data table from the content server. Its outcome is a
/// status code that the boot screen polls once per frame.
/// </summary>
public sealed class ConnectionCode : Component
{
    public const bool USE_SERVER = true;
    public const int CONNECTION_NULL = 0;
    public const int CONNECTION_START = 1000;
    public const int CONNECTION_SUCCESS = 2000;
    public const int CONNECTION_ERROR = 3000;

    /// <summary>Path of the data-table document on the content server.</summary>
    public const string DOCUMENT_PATH = "/Quorvel/php/dataJson.txt";

    /// <summary>The content server's base address, a setting of the build; the command line can replace it.</summary>
    public static string CONTENT_SERVER = "";

    public static int connection_status;
    public static float connection_progress;

    [Platform.ResetOnBoot]
    public static void classInit()
    {
        CONTENT_SERVER = "https://content.tessera-game.example.com";
        connection_status = CONNECTION_NULL;
        connection_progress = 0;
    }

    /// <summary>The setting that replaces the content server's address (the command line's --content-url).</summary>
    public const string CONTENT_SERVER_SETTING = "content-url";

    public override void onCreate()
    {
        if (Platform.World.Current.Options.Settings.TryGetValue(CONTENT_SERVER_SETTING, out var server)) CONTENT_SERVER = server;
    }

    /// <summary>The address of the document, without the time stamp query.</summary>
    public static string API_OUT_DATA => CONTENT_SERVER.TrimEnd('/') + DOCUMENT_PATH;

    public void connectionNull() => connection_status = CONNECTION_NULL;

    public float connectionProgress() => connection_progress;

    public void resetConnectionProgress() => connection_progress = 0;
}
