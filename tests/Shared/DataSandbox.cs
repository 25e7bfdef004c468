using System.Runtime.CompilerServices;
using Forecourt.Engine;

namespace Forecourt.Tests;

/// <summary>
/// Keeps every test of the assembly that links this file away from the real user data folder: unless a
/// test says otherwise, the data folder is a temporary one for this run, removed when the run ends.
/// </summary>
static class DataSandbox
{
    public static string Folder { get; } = Path.Combine(Path.GetTempPath(), "forecourt-tests", "data-" + Guid.NewGuid().ToString("N"));

    [ModuleInitializer]
    internal static void Install()
    {
        Environment.SetEnvironmentVariable(DataPaths.DataDirectoryVariable, Folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }
}
