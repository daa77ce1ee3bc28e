using System.Runtime.InteropServices;

namespace Spyglass.Engine.Storage;

/// <summary>What a directory entry is, seen without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    /// <summary>A FIFO, a socket or a device: opening one may block for ever or read without end.</summary>
    Other,
}

/// <summary>
/// Looks at a path before the game opens it, so a FIFO or a device named like one of our files never
/// hangs the start, and a dangling or looping link is told apart from a missing file. On Linux this is
/// statx(2), whose record has the same layout on every architecture; elsewhere the attributes .NET gives.
/// Any thread.
/// </summary>
public static partial class FileKinds
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40, ENAMETOOLONG = 36;

    /// <summary>The entry itself: a link is reported as a link, not followed.</summary>
    public static FileKind OfEntry(string path) => Stat(path, follow: false, out _);

    /// <summary>
    /// Null when <paramref name="path"/> leads to a regular file (through links, if any) or to nothing at
    /// all (<paramref name="exists"/> false); otherwise why it is not a file the game can read.
    /// </summary>
    public static string? WhyNotRegular(string path, out bool exists)
    {
        var entry = Stat(path, follow: false, out var entryError);
        exists = entry != FileKind.Missing;
        if (!exists) return entryError is null or ENOENT or ENOTDIR or ENAMETOOLONG ? null : $"it cannot be examined (error {entryError})";
        int? error = null;
        var target = entry == FileKind.SymbolicLink ? Stat(path, follow: true, out error) : entry;
        if (entry == FileKind.SymbolicLink && target == FileKind.Missing)
            return error == ELOOP ? "it is a link that loops" : "it is a link to nothing";
        return target switch
        {
            FileKind.Regular => null,
            FileKind.Directory => "it is a folder, not a file",
            FileKind.Other => "it is a FIFO, socket or device, not a file",
            _ => "it is not a regular file",
        };
    }

    private static FileKind Stat(string path, bool follow, out int? error)
    {
        error = null;
        if (!OperatingSystem.IsLinux()) return Portable(path, follow);
        Span<byte> record = stackalloc byte[256];
        int result;
        unsafe
        {
            fixed (byte* buffer = record) result = StatX(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType, buffer);
        }
        if (result != 0)
        {
            error = Marshal.GetLastPInvokeError();
            return FileKind.Missing;
        }
        var mode = BitConverter.ToUInt16(record.Slice(ModeOffset, 2)) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Other,
        };
    }

    private static FileKind Portable(string path, bool follow)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists && !Directory.Exists(path) && info.LinkTarget is null) return FileKind.Missing;
            if (info.LinkTarget is not null)
            {
                if (!follow) return FileKind.SymbolicLink;
                var final = info.ResolveLinkTarget(returnFinalTarget: true);
                if (final is null || !final.Exists) return FileKind.Missing;
                return final.Attributes.HasFlag(FileAttributes.Directory) ? FileKind.Directory : FileKind.Regular;
            }
            return info.Attributes.HasFlag(FileAttributes.Directory) ? FileKind.Directory : FileKind.Regular;
        }
        catch (IOException)
        {
            return FileKind.Missing;
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatX(int dirFd, string path, int flags, uint mask, byte* buffer);
}
