using Tessera.Platform.Storage;

namespace Tessera.Tests.Storage;

/// <summary>A fresh folder for a preference store, removed after the test, with the log lines of every open.</summary>
sealed class StoreFolder : IDisposable
{
    public StoreFolder() => Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"tessera-prefs-{Guid.NewGuid():N}");

    public string Path { get; }
    public string Main => File("prefs.json");
    public string Backup => File("prefs.json.bak");
    public List<string> Log { get; } = new();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public PreferenceStore Open() => PreferenceStore.Open(Path, Log.Add);

    /// <summary>A folder "stages" in this one holding the shipped stage 0 under each of the numbers given; its full path.</summary>
    public string StagesNumbered(params int[] stages)
    {
        var folder = Directory.CreateDirectory(File("stages")).FullName;
        var shipped = System.IO.Path.Combine(Content.Scene.TesseraContent.DefaultContentFolder, "stages");
        foreach (var n in stages)
        {
            foreach (var (from, to) in new[] { ("stage0.png", $"stage{n}.png"), ("stage0_data.png", $"stage{n}_data.png") })
                System.IO.File.Copy(System.IO.Path.Combine(shipped, from), System.IO.Path.Combine(folder, to), overwrite: true);
        }

        return folder;
    }

    /// <summary>Files kept aside as damaged, by name.</summary>
    public string[] KeptAside() => Directory.GetFiles(Path, "*.broken-*").Select(file => System.IO.Path.GetFileName(file)).Order().ToArray();

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
