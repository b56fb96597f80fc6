/*
 * Builds the start information for the child writer: StartInfo finds its assembly beside the tests
 * and DotnetHost picks the dotnet program that runs it.
 */
using System.Diagnostics;

namespace HillRoute.Platform.Tests.Settings;

/// <summary>How the settings tests start tests/HillRoute.SettingsWriter, their child process.</summary>
internal static class WriterProcess
{
    /// <summary>A start of the writer with these arguments, its output (and optionally its input) redirected.</summary>
    public static ProcessStartInfo StartInfo(bool input, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "HillRoute.SettingsWriter.dll");
        // Fails here with a clear message; otherwise the child would start and exit without its
        // ready line.
        Assert.True(File.Exists(dll), $"{dll} is missing (the test project builds it as a project reference)");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = input,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The assembly comes first, as dotnet expects. ArgumentList passes each entry as one
        // argument, so spaces in paths need no quoting.
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static string DotnetHost()
    {
        // Prefers the host named by the environment, then this process if it is dotnet itself, and
        // last whatever "dotnet" the search path finds.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
