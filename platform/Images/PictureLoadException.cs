namespace Tessera.Platform.Images;

/// <summary>
/// A picture file that could not be turned into a <see cref="Picture"/>.
/// The message always reads "file: reason", so it can be shown or logged as is.
/// </summary>
public sealed class PictureLoadException : Exception
{
    public PictureLoadException(string fileName, string reason, Exception? inner = null)
        : base($"{fileName}: {reason}", inner)
    {
        FileName = fileName;
        Reason = reason;
    }

    public string FileName { get; }
    public string Reason { get; }
}
