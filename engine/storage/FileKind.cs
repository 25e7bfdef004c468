using System.Runtime.InteropServices;

namespace Forecourt.Engine;

/// <summary>What a path names, as far as a file we read and replace is concerned.</summary>
public enum FileKind
{
    Missing,
    /// <summary>A regular file, or a link to one.</summary>
    File,
    Directory,
    /// <summary>A named pipe, a device or a socket: opening a pipe waits for a writer, a device never ends.</summary>
    Other,
}

/// <summary>
/// Tells a regular file from a named pipe or a device without opening it. .NET shows all of them as plain files,
/// so on Unix this asks the runtime's own native layer (the lstat it wraps for <see cref="File"/>). Where that is not
/// there, or does not answer as expected, every file counts as regular, as .NET itself treats them.
/// </summary>
public static class FileKinds
{
    // The runtime's FileStatus: Flags, then Mode, whose type bits are the usual S_IFMT ones on every Unix.
    const int ModeOffset = 4, StatusBytes = 512;
    const int TypeMask = 0xF000, TypeDirectory = 0x4000, TypeRegular = 0x8000, TypeLink = 0xA000;

    static bool? _nativeWorks;

    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows() || !NativeWorks()) return FileKind.File;
        int type = TypeOf(path);
        if (type == TypeLink)
        {
            // What is read and written is what the link leads to.
            try
            {
                if (File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target) type = TypeOf(target.FullName);
            }
            catch (IOException)
            {
                return FileKind.Other;
            }
        }
        return type switch
        {
            TypeRegular => FileKind.File,
            TypeDirectory => FileKind.Directory,
            -1 => FileKind.Missing,
            _ => FileKind.Other,
        };
    }

    /// <summary>The type bits of the path itself (a link is not followed); -1 when it can't be asked.</summary>
    static int TypeOf(string path)
    {
        // On the stack: a save asks this of its files every time.
        Span<byte> status = stackalloc byte[StatusBytes];
        if (LStat(path, ref MemoryMarshal.GetReference(status)) != 0) return -1;
        return BitConverter.ToInt32(status[ModeOffset..]) & TypeMask;
    }

    /// <summary>Checked once against what .NET knows: the folder of the app is a directory and the engine a regular file.</summary>
    static bool NativeWorks()
    {
        if (_nativeWorks is { } known) return known;
        string assembly = typeof(FileKinds).Assembly.Location;
        bool works;
        try
        {
            works = assembly.Length > 0
                && TypeOf(AppContext.BaseDirectory) == TypeDirectory
                && TypeOf(assembly) is TypeRegular or TypeLink;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            works = false;
        }
        _nativeWorks = works;
        return works;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte status);
}
