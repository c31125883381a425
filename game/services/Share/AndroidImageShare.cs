using System.Collections;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Scene;

namespace Tessera.Services;

/// <summary>
/// Shares a text with a picture that ships with the game (in the packaged
/// files, content/packaged/): the picture is first copied into the cache
/// folder, then the copy is handed to the share chooser.
/// </summary>
public sealed class AndroidImageShare : Component
{
    public const string PACKAGED_FOLDER = "packaged";

    public string text = "";
    public string image = "";

    public void setText(string value) => text = value;

    public void setImage(string value) => image = value;

    public void share() => StartTask(Share(text, Path.Combine(World.Current.Options.ContentFolder, PACKAGED_FOLDER, image)));

    /// <summary>
    /// Reads the packaged picture off the main thread, writes it into the cache
    /// under the image name set at that moment, and shares it. A picture that
    /// cannot be read is not shared (the text still is); a copy that cannot be
    /// written ends the share.
    /// </summary>
    IEnumerator Share(string sharedText, string source)
    {
        var read = Task.Run(() => File.ReadAllBytes(source));
        while (!read.IsCompleted) yield return null;
        if (!read.IsCompletedSuccessfully)
        {
            Log.Write($"share: could not read the picture {source} ({read.Exception?.GetBaseException().Message}); sharing the text alone");
            this.Session.Services.Share.Share(sharedText, " ", null);
            yield break;
        }

        var cache = World.Current.Options.CacheFolder;
        var target = Path.Combine(cache, image);
        try
        {
            Directory.CreateDirectory(cache);
            File.WriteAllBytes(target, read.Result);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"share: could not copy the picture to {target} ({e.Message})");
            yield break;
        }
        this.Session.Services.Share.Share(sharedText, " ", target);
    }
}
