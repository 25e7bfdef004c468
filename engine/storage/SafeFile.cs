using System.Text;

namespace Forecourt.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary file beside
/// the target, are flushed to the disk, and the temporary file is then renamed over the target. A crash at
/// any point leaves either the old file or the new one (and possibly the temporary file).
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>, creating its folder. Throws the IO
    /// exception when the disk refuses; the target is then unchanged.
    /// </summary>
    public static void WriteAll(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, stopBeforeRename: false);

    /// <summary>Writes the text as UTF-8 without a byte-order mark.</summary>
    public static void WriteAll(string path, string text) => WriteAll(path, Encoding.UTF8.GetBytes(text));

    /// <summary>As <see cref="WriteAll(string, ReadOnlySpan{byte})"/>, but a refusal is logged as an error naming the file and gives false.</summary>
    public static bool TryWriteAll(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            WriteAll(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write '{path}': {e.Message}");
            return false;
        }
    }

    public static bool TryWriteAll(string path, string text) => TryWriteAll(path, Encoding.UTF8.GetBytes(text));

    /// <param name="stopBeforeRename">Test seam: returns once the temporary file is on disk, as a crash there would.</param>
    internal static void Write(string path, ReadOnlySpan<byte> bytes, bool stopBeforeRename)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        var temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (stopBeforeRename) return;
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is overwritten by the next write.
        }
    }
}
