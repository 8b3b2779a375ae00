using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>Files from outside the app are read only when they are regular files. A named pipe given a
/// picture's name blocks whoever opens it until something writes to it (for ever, if nothing does), a
/// device never ends, and a directory cannot be read at all; none of them is told apart by .NET, which
/// lists them all as files. On Linux the file is opened without waiting (a pipe opens at once) and its
/// type is read from the open handle, so that a file swapped for a pipe between a look and the opening
/// is refused too.</summary>
public static class RegularFile
{
    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)] static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    /// <summary>The kinds a path can name, as far as reading it goes.</summary>
    public enum Kind { Missing, Regular, Directory, Other }

    static bool UseStatx => OperatingSystem.IsLinux();

    /// <summary>What <paramref name="path"/> names, links followed.</summary>
    public static Kind KindOf(string path)
    {
        if (UseStatx)
        {
            try { return StatKind(AT_FDCWD, path, 0, out _); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        if (Directory.Exists(path)) return Kind.Directory;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    /// <summary>True when <paramref name="path"/> names a regular file (links followed).</summary>
    public static bool Is(string path) => KindOf(path) == Kind.Regular;

    static unsafe Kind StatKind(int dirfd, string path, int flags, out long size)
    {
        size = 0;
        byte* buffer = stackalloc byte[256];
        new Span<byte>(buffer, 256).Clear();
        if (Statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buffer) != 0) return Kind.Missing;
        int mode = *(ushort*)(buffer + 28);
        size = *(long*)(buffer + 40);
        return (mode & S_IFMT) switch { S_IFREG => Kind.Regular, S_IFDIR => Kind.Directory, _ => Kind.Other };
    }

    /// <summary>Opens <paramref name="path"/> for reading when it is a regular file of at most
    /// <paramref name="maxBytes"/>; otherwise null, with <paramref name="problem"/> saying why (for the one
    /// log line). Never blocks on a pipe.</summary>
    public static FileStream OpenRead(string path, long maxBytes, out string problem)
    {
        problem = null;
        try
        {
            FileStream fs;
            long size;
            if (UseStatx)
            {
                int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
                if (fd < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    problem = errno switch { 2 => "missing", 13 => "not readable", 21 => "a directory, not a file", _ => $"cannot be opened (errno {errno})" };
                    return null;
                }
                Kind kind;
                try { kind = StatKind(fd, "", AT_EMPTY_PATH, out size); }
                catch { Close(fd); throw; }
                if (kind != Kind.Regular)
                {
                    Close(fd);
                    problem = kind == Kind.Directory ? "a directory, not a file" : "not a regular file (a pipe, a device or a socket)";
                    return null;
                }
                fs = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
            }
            else
            {
                if (Directory.Exists(path)) { problem = "a directory, not a file"; return null; }
                fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
                size = fs.Length;
            }
            if (size > maxBytes)
            {
                fs.Dispose();
                problem = $"larger than {maxBytes} bytes ({size})";
                return null;
            }
            return fs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                   or DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The whole of a regular file of at most <paramref name="maxBytes"/>, or null (see <see cref="OpenRead"/>).
    /// Reading stops at the limit even when the file grows meanwhile.</summary>
    public static byte[] ReadAll(string path, long maxBytes, out string problem)
    {
        using var fs = OpenRead(path, maxBytes, out problem);
        if (fs == null) return null;
        try
        {
            using var ms = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (ms.Length + n > maxBytes) { problem = $"larger than {maxBytes} bytes"; return null; }
                ms.Write(buffer, 0, n);
            }
            return ms.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }
}
