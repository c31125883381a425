using System.CommandLine;
using Tessera.Flow;
using Tessera.Platform.Storage;

namespace Tessera.App;

/// <summary>
/// <c>tessera prefs</c>: prints the saved record as one JSON object, the one
/// the game would load. It changes nothing on disk and takes no lock, so it
/// also reads the record of a game that is running.
/// </summary>
static class PrefsCommand
{
    public static Command Create()
    {
        var dataDir = TesseraCommand.DataFolderOption();
        var stagesDir = OptionValues.Folder("--stages", "Print the record of the stage pack in DIR instead of the main game's.");
        var prefs = new Command("prefs", "Print the saved record as one JSON object.") { dataDir, stagesDir };
        prefs.SetAction(run =>
        {
            var folder = Launcher.RecordFolder(run.GetValue(dataDir), run.GetValue(stagesDir));
            var store = PreferenceStore.Read(folder, line => run.InvocationConfiguration.Error.WriteLine(line), ProgressRecord.Problem);
            run.InvocationConfiguration.Output.WriteLine(store.ToJson());
            return 0;
        });
        return prefs;
    }
}
