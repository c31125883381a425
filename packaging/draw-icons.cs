#:project ../platform/Tessera.Platform.csproj
// Draws the desktop icons from the game's logo, at every size the hicolor
// theme uses: game/content/icons/hicolor/NxN/apps/tessera.png. Each icon pixel
// takes the logo pixel under its centre, so every size is made of the logo's
// own colours only, with no blurred edges (sizes off the logo's grid move an
// edge by at most half a pixel). Run it again after changing the logo:
//     dotnet run --file packaging/draw-icons.cs
using Tessera.Platform.Images;

var root = Path.GetFullPath(Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? "packaging", ".."));
var logo = PngCodec.Load(Path.Combine(root, "game", "content", "ui", "logo.png"));
foreach (var size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
{
    var icon = new Picture(size, size);
    for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            icon.SetPixel(x, y, logo.GetPixel((2 * x + 1) * logo.Width / (2 * size), (2 * y + 1) * logo.Height / (2 * size)));
    var folder = Path.Combine(root, "game", "content", "icons", "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    PngCodec.Save(icon, Path.Combine(folder, "tessera.png"));
    Console.WriteLine($"{size}x{size}");
}
