using System.Runtime;
using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>
/// The methods a window's start compiles, recorded in the data folder for the next start, which compiles them on other
/// cores ahead of their first call (.NET's multi-core JIT). That takes some 50 ms off the first frame of a build not
/// compiled ahead of time; a release build, which is, gains little. The file is only a cache: a stale or missing one
/// just compiles as usual, and a folder where it can't be kept costs nothing else.
/// </summary>
static class StartJitProfile
{
    public const string FolderName = "cache";
    public const string FileName = "start.jitprofile";

    public static void Start(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No start profile: {folder} could not be made ({e.Message}).");
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
