using Tessera.App;
using Tessera.Platform;

ParentConsole.Attach();
return Launcher.Run(args, Console.Out, Console.Error);
