#:project ../platform/Tessera.Platform.csproj
// Draws the desktop icons from the game's logo, at every size the hicolor
// theme uses: game/content/icons/hicolor/NxN/apps/tessera.png. Each icon pixel
// takes the logo pixel under its centre, so every size is made of the logo's
// own colours only, with no blurred edges (sizes off the logo's grid move an
// edge by at most half a pixel). The Windows program's icon,
// packaging/tessera.ico, holds the sizes Windows shows (16 to 256) as those
// same pictures. Run it again after changing the logo:
//     dotnet run --file packaging/draw-icons.cs
using System.Buffers.Binary;
using Tessera.Platform.Images;

var root = Path.GetFullPath(Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? "packaging", ".."));
var logo = PngCodec.Load(Path.Combine(root, "game", "content", "ui", "logo.png"));
var pictures = new Dictionary<int, string>();
foreach (var size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
{
    var icon = new Picture(size, size);
    for (var y = 0; y < size; y++)
    {
        for (var x = 0; x < size; x++)
            icon.SetPixel(x, y, logo.GetPixel((2 * x + 1) * logo.Width / (2 * size), (2 * y + 1) * logo.Height / (2 * size)));
    }
    var folder = Path.Combine(root, "game", "content", "icons", "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    PngCodec.Save(icon, pictures[size] = Path.Combine(folder, "tessera.png"));
    Console.WriteLine($"{size}x{size}");
}

// An icon file of PNG pictures (which Windows reads since Vista): a header, one
// 16-byte entry a picture (a size of 256 written as 0), then the pictures.
int[] windowsSizes = [16, 24, 32, 48, 64, 128, 256];
var images = windowsSizes.Select(s => File.ReadAllBytes(pictures[s])).ToArray();
using var ico = new MemoryStream();
var header = new byte[6 + 16 * images.Length];
BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Length);
var offset = header.Length;
for (var i = 0; i < images.Length; i++)
{
    var entry = header.AsSpan(6 + 16 * i, 16);
    entry[0] = entry[1] = (byte)(windowsSizes[i] % 256);
    BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
    BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
    BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
    BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
    offset += images[i].Length;
}
ico.Write(header);
foreach (var image in images) ico.Write(image);
File.WriteAllBytes(Path.Combine(root, "packaging", "tessera.ico"), ico.ToArray());
Console.WriteLine("tessera.ico");
