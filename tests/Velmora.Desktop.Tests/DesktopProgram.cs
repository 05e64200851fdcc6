using System.Diagnostics;
using System.Reflection;

namespace Velmora.Desktop.Tests;

/// <summary>Runs the built program the way a player starts it.</summary>
public static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Output, string Errors, string Log = "")
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}\n--- log\n{Log}";
    }

    /// <summary>The program's own build output (same configuration as these tests).</summary>
    public static string Dll()
    {
        var config = typeof(DesktopProgram).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration
                     ?? "Release";
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) dir = dir.Parent;
        Assert.True(dir is not null, $"no Velmora.sln above {AppContext.BaseDirectory}");
        var output = Path.Combine(dir!.FullName, "src", "Velmora.Desktop", "bin", config, "net10.0");
        var dll = Path.Combine(output, "Velmora.Desktop.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: build src/Velmora.Desktop -c {config}");
        return dll;
    }

    public static Result Run(IReadOnlyDictionary<string, string> env, TimeSpan timeout, params string[] args) =>
        Run(env, timeout, null, args);

    /// <param name="during">called once the program has started, while it runs</param>
    public static Result Run(IReadOnlyDictionary<string, string> env, TimeSpan timeout, Action<Process>? during, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var dll = Dll();
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // saves, preferences and logs of a test run go to a folder of its own, never the player's
        var data = Directory.CreateTempSubdirectory("velmora-window-").FullName;
        start.Environment["XDG_DATA_HOME"] = data;
        foreach (var (k, v) in env) start.Environment[k] = v;

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        during?.Invoke(process);
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the program did not finish within {timeout.TotalSeconds} s\n{output.Result}\n{errors.Result}");
        }
        process.WaitForExit();
        // the log file holds what the program said before its console was set up, or where it stopped
        var log = Path.Combine(start.Environment["XDG_DATA_HOME"]!, "Velmora", "velmora.log");
        return new Result(process.ExitCode, output.Result, errors.Result, File.Exists(log) ? File.ReadAllText(log) : "");
    }

    /// <summary>Whether the file (a log the program is writing) holds the text yet.</summary>
    public static bool Holds(string file, string text)
    {
        try
        {
            return File.Exists(file) && File.ReadAllText(file).Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Waits for the condition, looking every few milliseconds; false when it has not come within a minute.</summary>
    public static bool Waited(Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60)) return false;
            Thread.Sleep(5);
        }
        return true;
    }
}
