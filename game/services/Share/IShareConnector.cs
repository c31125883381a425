namespace Tessera.Services;

/// <summary>The share chooser: a text with an address, and optionally a picture file.</summary>
public interface IShareConnector
{
    void Share(string text, string address, string? picturePath);
}
