namespace Tessera.Tests.Support;

/// <summary>The dotnet that child processes of the tests (tessera, the save loop) are started with.</summary>
public static class DotnetHost
{
    /// <summary>The same dotnet that runs the tests, when it can be told; else the one on PATH.</summary>
    public static string Path
    {
        get
        {
            var self = Environment.ProcessPath;
            if (self != null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            return string.IsNullOrEmpty(host) ? "dotnet" : host;
        }
    }
}
