namespace Forecourt.Engine;

/// <summary>Checks, before a long run, that a file it writes at its end, or a folder it saves in, can be written.</summary>
public static class WritablePath
{
    /// <summary>
    /// Null when <paramref name="path"/> names a file that can be made: not a folder, with the extension asked for,
    /// under a folder we may write in (folders still missing are made at the write). Otherwise what is wrong.
    /// </summary>
    public static string? Problem(string path, string? extension = null, string? extensionReason = null)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path ({e.Message})";
        }
        if (Directory.Exists(full)) return $"'{path}' is a directory";
        if (extension is not null && !string.Equals(Path.GetExtension(full), extension, StringComparison.OrdinalIgnoreCase))
            return $"'{path}' must end in {extension}" + (extensionReason is null ? "" : $" ({extensionReason})");
        // The nearest folder that exists must be a folder we may write in; the rest is made at the write.
        var dir = Path.GetDirectoryName(full);
        while (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
        {
            if (File.Exists(dir)) return $"'{path}' lies under '{dir}', which is a file";
            dir = Path.GetDirectoryName(dir);
        }
        if (string.IsNullOrEmpty(dir)) return $"'{path}' has no folder that exists";
        return WriteProblem(dir);
    }

    /// <summary>
    /// Null when <paramref name="folder"/> is a folder we may write in (it is made if it is missing); otherwise what
    /// is wrong, starting with the folder's name as given.
    /// </summary>
    public static string? FolderProblem(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{folder}' is not a usable path ({e.Message})";
        }
        switch (FileKinds.Of(full))
        {
            case FileKind.File: return $"'{folder}' is a file, not a folder";
            case FileKind.Other: return $"'{folder}' is a device or a pipe, not a folder";
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{folder}' can't be made ({e.Message})";
        }
        return WriteProblem(full);
    }

    static string? WriteProblem(string dir)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(dir, $".forecourt-write-test-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{dir}' can't be written to ({e.Message})";
        }
        return null;
    }
}
