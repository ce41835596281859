using System.Runtime.InteropServices;

namespace FlingHand.Runtime.Storage;

/// <summary>What sits at a path, looked at without opening it (opening a FIFO blocks).</summary>
public enum FileKind { Missing, Regular, Directory, Special }

/// <summary>
/// File operations for the files the game keeps: only regular files of a sane size are read, writes
/// reach the disk before they count, and a folder's entries are flushed after a rename.
/// </summary>
public static class SafeFile
{
    /// <summary>No file the game keeps comes near this; anything larger is refused unread.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    public static FileKind Inspect(string path) => Inspect(path, out _);

    public static FileKind Inspect(string path, out long length)
    {
        length = 0;
        if (OperatingSystem.IsLinux() && TryStatx(path, out var mode, out length))
        {
            if (mode == 0) return FileKind.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                _ => FileKind.Special,
            };
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return FileKind.Missing;
        length = info.Length;
        return FileKind.Regular;
    }

    /// <summary>Why the path cannot be read as a file the game keeps, or null when it can.</summary>
    public static string? Refusal(string path, long maxBytes = MaxBytes)
    {
        var kind = Inspect(path, out long length);
        return kind switch
        {
            FileKind.Directory => "it is a folder, not a file",
            FileKind.Special => "it is not a regular file (a device, pipe or socket)",
            FileKind.Regular when length > maxBytes => $"it is {length} bytes, more than the {maxBytes} a file of the game may have",
            _ => null,
        };
    }

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/>; throws <see cref="IOException"/> otherwise.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = MaxBytes)
    {
        if (Inspect(path) == FileKind.Missing) throw new FileNotFoundException($"'{path}' does not exist", path);
        if (Refusal(path, maxBytes) is { } why) throw new IOException($"'{path}' is refused: {why}");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Read at most one byte past the cap: a file that grows between the look and the read
        // still cannot make us hold more.
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw new IOException($"'{path}' is refused: more than {maxBytes} bytes");
        }
        return buffer.ToArray();
    }

    public static string ReadAllText(string path, long maxBytes = MaxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        return new System.Text.UTF8Encoding(false, false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>Writes the whole file and flushes it to the disk before returning.</summary>
    public static void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Flushes a folder's entries (a rename or a new file) to the disk where the system allows it;
    /// without it a power loss can undo a rename that already returned.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals renames; folders cannot be opened for a flush
        try
        {
            int fd = Native.open(folder, Native.ORdOnly | Native.OCloExec(), 0);
            if (fd < 0) return;
            try { Native.fsync(fd); }
            finally { Native.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without these calls simply does not get the folder flush.
        }
    }

    /// <summary>
    /// A file's last write time (UTC), DateTime.MinValue when it is missing or unreadable. Where the
    /// system has statx and <paramref name="utf8Path"/> (the path in UTF-8 ending in a zero byte) is
    /// given, it is read without allocating, so a file can be watched every frame or second for free.
    /// </summary>
    public static DateTime LastWriteUtc(string path, byte[]? utf8Path = null)
    {
        if (utf8Path != null && utf8Path.Length > 0 && utf8Path[^1] == 0 && !OperatingSystem.IsWindows())
        {
            try
            {
                Span<byte> buffer = stackalloc byte[256];
                int rc;
                unsafe
                {
                    fixed (byte* p = buffer)
                    fixed (byte* name = utf8Path)
                        rc = Native.statx(Native.AtFdCwd, name, 0, Native.StatxType | Native.StatxMtime, p);
                }
                if (rc != 0) return DateTime.MinValue;
                if ((BitConverter.ToUInt16(buffer.Slice(28, 2)) & 0xF000) != 0x8000) return DateTime.MinValue;
                long seconds = BitConverter.ToInt64(buffer.Slice(112, 8));
                uint nanoseconds = BitConverter.ToUInt32(buffer.Slice(120, 4));
                return DateTime.UnixEpoch.AddTicks(seconds * TimeSpan.TicksPerSecond + nanoseconds / 100);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No statx here: the ordinary way below.
            }
        }
        try { return File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DateTime.MinValue; }
    }

    /// <summary>The path as <see cref="LastWriteUtc"/> takes it: UTF-8 with a closing zero byte.</summary>
    public static byte[] Utf8Path(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    private static bool TryStatx(string path, out uint mode, out long length)
    {
        mode = 0;
        length = 0;
        try
        {
            Span<byte> buffer = stackalloc byte[256];
            int rc;
            unsafe
            {
                fixed (byte* p = buffer)
                    rc = Native.statx(Native.AtFdCwd, path, 0, Native.StatxType | Native.StatxSize, p);
            }
            if (rc != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // Missing (ENOENT) or a path through a file (ENOTDIR): nothing is there.
                if (errno is 2 or 20) return true;
                return false;
            }
            mode = BitConverter.ToUInt16(buffer.Slice(28, 2));
            length = (long)BitConverter.ToUInt64(buffer.Slice(40, 8));
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static unsafe class Native
    {
        public const int AtFdCwd = -100;
        public const uint StatxType = 0x1, StatxSize = 0x200, StatxMtime = 0x40;
        public const int ORdOnly = 0;
        public static int OCloExec() => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, byte* path, int flags, uint mask, byte* buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
