/*
 * Points the data directory variable at a uniquely named temporary folder before other code of
 * this assembly runs, which the module initialiser ensures, and deletes that folder at process
 * exit, ignoring I/O errors so that a locked file cannot disturb the shutdown.
 */
using System.Runtime.CompilerServices;
using Forecourt.Engine;

namespace Forecourt.Framework.Tests;

/// <summary>Keeps the tests of this assembly away from the real user data folder.</summary>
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
