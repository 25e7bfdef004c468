using System.Text;

namespace Forecourt.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary file beside
/// the target, are flushed to the disk, and the temporary file is then renamed over the target. A crash at
/// any point leaves either the old file or the new one (and possibly the temporary file). A temporary file left by
/// an earlier write is replaced; anything else under its name (a folder, a named pipe, a file we may not read) is
/// moved aside with a warning, so it can neither block every write nor swallow one.
/// </summary>
public static class SafeFile
{
    /// <summary>Where a test stops a write, as a crash would: once the temporary file is on the disk, or once the old file is the backup.</summary>
    internal enum WriteStop { None, BeforeRename, AfterBackup }

    public const string TempSuffix = ".tmp";

    /// <summary>Between a name and the time stamp of something moved out of the way.</summary>
    public const string AsideSuffix = ".damaged-";

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/>, creating its folder. Throws the IO
    /// exception when the disk refuses; the target is then unchanged.
    /// </summary>
    public static void WriteAll(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, WriteStop.None);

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

    /// <param name="stop">Test seam: returns where a crash would stop the write.</param>
    /// <param name="backupPath">
    /// Where the file there now goes, by a rename, once the new bytes are on the disk (null: it is replaced). A crash
    /// between the two renames leaves the backup and the complete temporary file, so the newest state is still there.
    /// </param>
    internal static void Write(string path, ReadOnlySpan<byte> bytes, WriteStop stop, string? backupPath = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = Path.GetFullPath(path);
        Write(path, TempPathFor(path), Path.GetDirectoryName(path), bytes, stop, backupPath);
    }

    /// <summary>As above, for a caller that writes the same file often and keeps its full path, temporary path and folder.</summary>
    internal static void Write(string path, string temp, string? folder, ReadOnlySpan<byte> bytes, WriteStop stop, string? backupPath)
    {
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);

        ClearTemp(temp, path);
        try
        {
            // A new file, never one that is there: a pipe or a link under the name would take the bytes elsewhere.
            using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            if (stop == WriteStop.BeforeRename) return;
            if (backupPath is not null && File.Exists(path)) File.Move(path, backupPath, overwrite: true);
            if (stop == WriteStop.AfterBackup) return;
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> to a free name beside it (the path, <paramref name="suffix"/>
    /// and the UTC time); returns that name. Throws the IO exception when it can't be moved.
    /// </summary>
    public static string MoveAside(string path, string suffix = AsideSuffix)
    {
        var aside = AsideName(path, suffix);
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }

    /// <summary>A name beside <paramref name="path"/> that is free now: the path, the suffix and the UTC time.</summary>
    public static string AsideName(string path, string suffix = AsideSuffix)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + suffix + stamp;
        for (int n = 2; Path.Exists(aside); n++) aside = $"{path}{suffix}{stamp}-{n}";
        return aside;
    }

    static void ClearTemp(string temp, string path)
    {
        string what;
        switch (FileKinds.Of(temp))
        {
            case FileKind.Missing:
                return;
            case FileKind.File:
                try
                {
                    // Readable, so a left-over of ours (a start already took what it held): replaced.
                    File.OpenHandle(temp, FileMode.Open, FileAccess.Read, FileShare.ReadWrite).Dispose();
                    File.Delete(temp);
                    return;
                }
                catch (UnauthorizedAccessException)
                {
                    what = "a file that can't be read";
                }
                break;
            case FileKind.Directory:
                what = "a directory";
                break;
            default:
                what = "not a regular file";
                break;
        }
        string aside;
        try
        {
            aside = MoveAside(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"'{temp}' is {what} and could not be moved aside ({e.Message})", e);
        }
        Log.Warning($"'{temp}' was in the way of writing '{path}' ({what}); moved it to '{aside}'.");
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
