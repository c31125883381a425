using Tessera.App;
using Tessera.Platform;

if (ParentConsole.Attach()) return Launcher.Run(args, Console.Out, Console.Error);

// Started from Explorer: what would have gone to standard error is shown once the command has ended.
var errors = new StringWriter();
var status = Launcher.Run(args, Console.Out, errors);
if (errors.GetStringBuilder().Length > 0) ErrorBox.Show("Tessera", errors.ToString().TrimEnd());
return status;
