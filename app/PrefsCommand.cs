using System.CommandLine;
using Tessera.Platform.Storage;

namespace Tessera.App;

/// <summary><c>tessera prefs</c>: prints the saved record as one JSON object.</summary>
static class PrefsCommand
{
    public static Command Create()
    {
        var dataDir = TesseraCommand.DataFolderOption();
        var prefs = new Command("prefs", "Print the saved record as one JSON object.") { dataDir };
        prefs.SetAction(run =>
        {
            var store = PreferenceStore.Open(Launcher.DataFolder(run.GetValue(dataDir)), line => run.InvocationConfiguration.Error.WriteLine(line));
            run.InvocationConfiguration.Output.WriteLine(store.ToJson());
            return 0;
        });
        return prefs;
    }
}
