/*
 * Starts the app with the dotnet host, waits for it to end and returns its exit code with both
 * output streams as text. The path of the app's assembly is looked up once, when the class is
 * initialised, so a failed lookup surfaces as a type initialisation error at first use. A non-zero
 * exit code is returned for the caller to judge; only a timeout or a failed start throws.
 */
using System.Diagnostics;
using System.Reflection;

namespace Forecourt.App.Tests;

/// <summary>Runs the built <c>forecourt</c> app as a child process and collects what it printed.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string[] ErrorLines => Lines(Error);
        public string[] OutputLines => Lines(Output);

        /// <summary>
        /// Trimming also takes the '\r' of Windows line ends and any indentation, and blank lines
        /// go: "a\r\n\r\n  b" gives "a" and "b".
        /// </summary>
        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
    }

    /// <summary>The app's assembly: copied beside ours by the project reference, else in the app's own build folder.</summary>
    public static string AppDll { get; } = FindAppDll();

    static string FindAppDll()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "forecourt.dll");
        if (File.Exists(beside)) return beside;
        string configuration = typeof(AppProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        // Climbs from the test's output folder to the root, so the first ancestor holding
        // app/bin/<configuration>/net10.0 wins; the configuration is the tests' own, so a Release
        // run does not pick up a Debug app.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string built = Path.Combine(dir.FullName, "app", "bin", configuration, "net10.0", "forecourt.dll");
            if (File.Exists(built)) return built;
        }
        throw new FileNotFoundException($"forecourt.dll is neither beside {AppContext.BaseDirectory} nor in app/bin/{configuration}/net10.0; build the app first.");
    }

    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    /// <param name="asPlainUser">Runs it as <see cref="PlainUser"/>, never as root.</param>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 60, bool asPlainUser = false)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var (program, before) = asPlainUser ? PlainUser.Wrap(dotnet) : (dotnet, []);
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Order matters: the wrapper's own arguments, then the assembly for dotnet to run, then
        // the app's arguments. The list quotes each one, so spaces need no escaping.
        foreach (string a in before) start.ArgumentList.Add(a);
        start.ArgumentList.Add(AppDll);
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            // The child starts with a copy of this process's variables, so an inherited one has to
            // be removed explicitly.
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        // A child that reads its input gets end of file at once instead of waiting.
        process.StandardInput.Close();
        // Both streams are drained while the child runs; otherwise a full pipe would block it and
        // the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // Descendants go too, since one left holding the pipes would keep the reads below from
            // finishing.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"forecourt {string.Join(' ', args)} did not exit within {timeoutSeconds} s.\n--- stdout\n{output.Result}\n--- stderr\n{error.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The child's environment without any display, as on a server.</summary>
    public static readonly IReadOnlyDictionary<string, string?> NoDisplay = new Dictionary<string, string?>
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
    };
}
