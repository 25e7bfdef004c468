/*
 * Pins where the game keeps its data: a folder set from the command line wins over the environment
 * variable, which wins over the platform's folder. The variable and the override are shared by the
 * whole process, so the class puts both back after each test.
 */
namespace Forecourt.Engine.Tests.Storage;

public sealed class DataPathsTests : IDisposable
{
    /// <summary>
    /// Read before the test body runs, since xUnit builds a new instance per test.
    /// </summary>
    readonly string? _environment = Environment.GetEnvironmentVariable(DataPaths.DataDirectoryVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataPaths.DataDirectoryVariable, _environment);
        DataPaths.ResetOverrides();
    }

    [Fact]
    public void The_command_line_beats_the_environment_which_beats_the_platform_folder()
    {
        using var fromOption = new TempFolder();
        using var fromEnvironment = new TempFolder();

        Environment.SetEnvironmentVariable(DataPaths.DataDirectoryVariable, null);
        Assert.EndsWith(DataPaths.ApplicationFolderName, DataPaths.PersistentDataPath);

        Environment.SetEnvironmentVariable(DataPaths.DataDirectoryVariable, fromEnvironment.Path);
        Assert.Equal(fromEnvironment.Path, DataPaths.PersistentDataPath);

        DataPaths.SetDataDirectory(fromOption.Path);
        Assert.Equal(fromOption.Path, DataPaths.PersistentDataPath);

        // Null withdraws the override, so the environment counts again.
        DataPaths.SetDataDirectory(null);
        Assert.Equal(fromEnvironment.Path, DataPaths.PersistentDataPath);
    }

    /// <summary>
    /// A relative, empty or missing value falls back to .local/share under the home folder. The
    /// lookup and the home folder are passed in, so the machine's real settings play no part.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/Forecourt")]
    [InlineData("relative/data", "/home/pat/.local/share/Forecourt")]
    [InlineData("", "/home/pat/.local/share/Forecourt")]
    [InlineData(null, "/home/pat/.local/share/Forecourt")]
    public void On_linux_the_platform_folder_is_the_xdg_data_home(string? xdgDataHome, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, DataPaths.PlatformDataPath(name => name == "XDG_DATA_HOME" ? xdgDataHome : null, "/home/pat"));
    }

    [Fact]
    public void The_read_only_folder_is_the_assets_folder_beside_the_executable()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), DataPaths.ReadOnlyDataPath);
        Assert.Equal(DataPaths.ReadOnlyDataPath, Assets.Root);
    }
}
