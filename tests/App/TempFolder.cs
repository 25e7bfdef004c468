/*
 * Makes a uniquely named directory when constructed, hands out paths inside it, and deletes it
 * with its contents on dispose, letting an IOException there pass silently.
 */
namespace Forecourt.App.Tests;

/// <summary>A fresh folder for one test's data, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("forecourt-app-test-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
