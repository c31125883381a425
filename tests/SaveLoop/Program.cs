using Tessera.Platform.Storage;
using Tessera.SaveLoop;

if (args is ["settings", var settingsFolder, var member, var other, var rounds])
    return SettingsLoop.Run(settingsFolder, member, other, int.Parse(rounds, System.Globalization.CultureInfo.InvariantCulture));
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveLoop FOLDER | SaveLoop settings FOLDER MEMBER OTHER ROUNDS");
    return 2;
}

// Carries on from the last saved iteration, so the numbers on disk only grow
// from one run to the next. Says "ready" once the store is open.
var store = PreferenceStore.Open(args[0], Console.Error.WriteLine);
var iteration = store.GetInt(LoopRecord.IterationKey) + 1;
Console.Out.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    LoopRecord.Write(store, iteration++);
    store.Flush();
}
