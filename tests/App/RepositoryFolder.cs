namespace Forecourt.App.Tests;

/// <summary>The checkout the tests were built from, for tests of its build files and scripts.</summary>
public static class RepositoryFolder
{
    public static string Path { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Forecourt.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Forecourt.slnx above {AppContext.BaseDirectory}");
    }
}
