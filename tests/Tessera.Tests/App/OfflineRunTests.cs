using System.Diagnostics;
using System.Text.Json;
using Tessera.App;
using Tessera.Flow;
using Tessera.Tests.Storage;
using Tessera.Tests.Support;

namespace Tessera.Tests.App;

/// <summary>
/// The game on a machine with no network: a process of its own in a network
/// namespace where only loopback is up. On its own content, answered inside
/// the process, it plays as anywhere; told to use a server it cannot reach,
/// it stops on the boot screen's error popup.
/// </summary>
public sealed class OfflineRunTests : IDisposable
{
    readonly StoreFolder folder = new();

    public OfflineRunTests() => Directory.CreateDirectory(folder.Path);

    public void Dispose() => folder.Dispose();

    /// <summary>Runs tessera headless inside a new network namespace with only loopback up; exit code, standard output, standard error.</summary>
    (int Code, string Out, string Err) Offline(string script, params string[] options)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "network namespaces are Linux's");
        // -r maps the user to root inside, so this also works without root where user namespaces are allowed.
        var probe = Run("unshare", ["-rn", "ip", "link", "set", "lo", "up"]);
        Assert.SkipWhen(probe.Code != 0, $"cannot make a network namespace with loopback up here (needs unshare and ip, and root or user namespaces): {probe.Err.Trim()}");
        File.WriteAllText(folder.File("run.script"), script);
        return Run("unshare", ["-rn", "sh", "-c", "ip link set lo up && exec \"$@\"", "sh",
            DotnetHost.Path, typeof(Launcher).Assembly.Location, "--headless", "--data-dir", folder.File("data"), "--script", folder.File("run.script"), .. options]);
    }

    static (int Code, string Out, string Err) Run(string program, IEnumerable<string> args)
    {
        Process process;
        try
        {
            process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, "", $"{program}: {e.Message}");
        }
        using (process)
        {
            var err = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output, err.GetAwaiter().GetResult());
        }
    }

    static JsonElement[] States(string output) =>
        output.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void OnItsOwnServerTheGameReachesTheTitleAndPlaysPastTheHintWithNoNetworkNotice()
    {
        var (code, output, err) = Offline("""
            wait 3
            state
            tap ContinueButton
            wait 2.5
            state
            tap CloseButton
            wait 1
            key right down
            wait 1.5
            key right up
            wait 1
            state
            """);

        Assert.True(code == 0, $"exit {code}: {err}\n{output}");
        var states = States(output);
        Assert.Equal((int)GameScreen.Title, states[0].GetProperty("ScreenFlow.currentScreen").GetInt32());
        Assert.True(states[1].GetProperty("StagePlay.Hint.open").GetBoolean());
        var last = states[2];
        Assert.Equal((int)GameScreen.Play, last.GetProperty("ScreenFlow.currentScreen").GetInt32());
        Assert.False(last.GetProperty("StagePlay.Hint.open").GetBoolean());
        Assert.False(last.GetProperty("MainController.networkNoticeOpen").GetBoolean());
        Assert.True(last.GetProperty("player.x").GetDouble() > states[1].GetProperty("player.x").GetDouble() + 1, "the character did not walk");
        Assert.Contains("www data table read", output);
    }

    [Fact]
    public void AContentServerItCannotReachEndsOnTheErrorPopupWithTheReason()
    {
        // An address of the documentation range: no route to it from a namespace with only loopback.
        var (code, output, err) = Offline("wait 30\nstate\n", "--content-url", "http://192.0.2.1");

        Assert.True(code == 1, $"exit {code}: {err}\n{output}");
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tessera: the data table could not be downloaded from http://192.0.2.1/Quorvel/php/dataJson.txt?t=", line);
        Assert.EndsWith("(after 4 tries)", line);
        Assert.Contains("unreachable", line, StringComparison.OrdinalIgnoreCase);
        Assert.Equal((int)GameScreen.Boot, States(output).Last().GetProperty("ScreenFlow.currentScreen").GetInt32());
    }
}
