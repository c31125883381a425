using System.Collections;
using Tessera.Flow;
using Tessera.Platform;
using Tessera.Platform.Images;
using Tessera.Platform.Scene;
using Tessera.Platform.Storage;

namespace Tessera.Services;

/// <summary>
/// Shares a text with a picture that ships with the game (in the packaged
/// files, content/packaged/): the picture is first copied into the cache
/// folder, then the copy is handed to the share chooser.
/// </summary>
public sealed class PictureShare : Component
{
    public const string PackagedFolder = "packaged";

    public string SharedText { get; private set; } = "";
    public string PictureName { get; private set; } = "";

    public override void OnCreate() => this.Session.PictureShare = this;

    public void SetText(string value) => SharedText = value;

    public void SetImage(string value) => PictureName = value;

    public void Share() => StartTask(CopyAndShare(SharedText, Path.Combine(this.Session.World.Options.ContentFolder, PackagedFolder, PictureName)));

    /// <summary>
    /// Reads the packaged picture off the main thread, writes it into the cache
    /// under the image name set at that moment (through a new temporary file,
    /// so a link planted at that name is replaced, never written through), and shares it. A picture that
    /// cannot be read is not shared (the text still is); a copy that cannot be
    /// written ends the share.
    /// </summary>
    IEnumerator CopyAndShare(string sharedText, string source)
    {
        var read = Task.Run(() => BoundedFile.ReadAllBytes(source, PngCodec.MaxFileBytes));
        while (!read.IsCompleted) yield return null;
        if (!read.IsCompletedSuccessfully)
        {
            Log.Write($"share: could not read the picture {source} ({read.Exception?.GetBaseException().Message}); sharing the text alone");
            this.Session.Services.Share.Share(sharedText, " ", null);
            yield break;
        }

        var cache = this.Session.World.Options.CacheFolder;
        var target = Path.Combine(cache, PictureName);
        try
        {
            Directory.CreateDirectory(cache);
            FileReplace.Write(target, read.Result);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"share: could not copy the picture to {target} ({e.Message})");
            yield break;
        }
        this.Session.Services.Share.Share(sharedText, " ", target);
    }
}
