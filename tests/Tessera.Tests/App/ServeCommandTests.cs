/*
 * Calls Launcher.Run in this process with string writers in place of the console, so the exit code
 * and both texts can be checked without starting another process.
 */
using Tessera.App;

namespace Tessera.Tests.App;

/// <summary>tessera serve: its usage, and mistakes that keep their one-line reasons.</summary>
public class ServeCommandTests
{
    static (int Code, string Out, string Err) Tessera(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Launcher.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Help is expected on standard output with code 0, whereas the mistakes below are read from
    /// standard error.
    /// </summary>
    [Fact]
    public void HelpNamesTheOptionsAndExitsZero()
    {
        var (code, output, _) = Tessera("serve", "--help");

        Assert.Equal(0, code);
        Assert.Contains("--root", output);
        Assert.Contains("--host", output);
        Assert.Contains("--port", output);
    }

    /// <summary>
    /// Each row spoils one option's value: 70000 is over the highest port, 65535, content.example
    /// is a name where an address is needed, and the folder does not exist.
    /// </summary>
    [Theory]
    [InlineData(new[] { "serve", "--port", "70000" }, "--port needs a port number from 0 to 65535, not \"70000\"")]
    [InlineData(new[] { "serve", "--host", "content.example" }, "--host needs an IP address")]
    [InlineData(new[] { "serve", "--root", "/no/such/folder/anywhere" }, "--root /no/such/folder/anywhere: no such folder")]
    public void AMistakeEndsWithOneLineAndANonZeroCode(string[] args, string reason)
    {
        var (code, _, err) = Tessera(args);

        Assert.NotEqual(0, code);
        // Single also fails on a second line, so usage text or a stack trace after the reason
        // would break this.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
    }
}
