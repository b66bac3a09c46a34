using System.Runtime.InteropServices;
using System.Text;

namespace Ridevale.Platform.Storage;

/// <summary>What a path names, as the file system tells it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    SymbolicLink,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,

    /// <summary>A kind this list does not name.</summary>
    Other,
}

/// <summary>
/// Every file the game reads that a player or a designer may name (a save code, a configuration
/// document, a sheet export, a content file) is read here: what is not a regular file is refused before
/// it is opened, since opening a named pipe waits for a writer for ever, and reading stops at a limit,
/// since a device such as /dev/zero has no length to check beforehand and never ends.
/// A symbolic link is followed: what counts is the file it leads to.
/// </summary>
public static class InputFile
{
    /// <summary>The most read of one file: far more than any text the game writes or ships.</summary>
    public const int MaxBytes = 4 << 20;

    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="DirectoryNotFoundException">A folder on the way is not there.</exception>
    /// <exception cref="IOException">It is not a regular file, is larger than <paramref name="maxBytes"/> or cannot be read; the message is one line naming it.</exception>
    /// <param name="shownAs">How the messages name the file; <paramref name="path"/> when null.</param>
    public static byte[] ReadBytes(string path, int maxBytes = MaxBytes, string? shownAs = null)
    {
        var name = shownAs ?? path;
        var kind = KindOf(path, followLinks: true);
        if (kind == FileKind.Missing)
            throw new FileNotFoundException($"There is no file {name}.", path);
        if (kind != FileKind.Regular)
            throw new IOException($"{name} is {Describe(kind)}, not a regular file.");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
            // One byte past the limit tells a file of exactly the limit from a longer one.
            var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 4096))];
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes)
                        throw new IOException($"{name} is larger than {Size(maxBytes)}, the most the game reads of it.");
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                var read = stream.Read(buffer, length, buffer.Length - length);
                if (read == 0)
                    break;
                length += read;
            }
            if (length > maxBytes)
                throw new IOException($"{name} is larger than {Size(maxBytes)}, the most the game reads of it.");
            Array.Resize(ref buffer, length);
            return buffer;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"{name} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The text of the file, decoded as File.ReadAllText does (UTF-8 unless a byte order mark says otherwise).</summary>
    /// <inheritdoc cref="ReadBytes" path="/exception"/>
    /// <inheritdoc cref="ReadBytes" path="/param"/>
    public static string ReadText(string path, int maxBytes = MaxBytes, string? shownAs = null)
    {
        using var reader = new StreamReader(new MemoryStream(ReadBytes(path, maxBytes, shownAs)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>What is at <paramref name="path"/>; with <paramref name="followLinks"/> false a link is <see cref="FileKind.SymbolicLink"/>.</summary>
    /// <exception cref="IOException">The file system would not say.</exception>
    public static FileKind KindOf(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux() && StatxMode(path, followLinks) is { } mode)
        {
            return (mode & S_IFMT) switch
            {
                0 => FileKind.Missing,
                S_IFREG => FileKind.Regular,
                S_IFDIR => FileKind.Folder,
                S_IFLNK => FileKind.SymbolicLink,
                S_IFIFO => FileKind.NamedPipe,
                S_IFCHR => FileKind.CharacterDevice,
                S_IFBLK => FileKind.BlockDevice,
                S_IFSOCK => FileKind.Socket,
                _ => FileKind.Other,
            };
        }
        // Elsewhere the managed view is all there is: it tells folders and links, not pipes or devices.
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists)
            info = new DirectoryInfo(path);
        if (!info.Exists && info.LinkTarget is null)
            return FileKind.Missing;
        if (info.LinkTarget is not null)
        {
            if (!followLinks)
                return FileKind.SymbolicLink;
            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            if (!info.Exists)
                return FileKind.Missing;
        }
        return info.Attributes.HasFlag(FileAttributes.Directory) ? FileKind.Folder : FileKind.Regular;
    }

    /// <summary>"a folder", "a named pipe"...: how a refusal names the kind.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Regular => "a regular file",
        FileKind.Folder => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.Other => "a special file",
        _ => "nothing",
    };

    private static string Size(int bytes) => bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";

    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint STATX_TYPE = 0x1;
    private const int S_IFMT = 0xF000, S_IFSOCK = 0xC000, S_IFLNK = 0xA000, S_IFREG = 0x8000, S_IFBLK = 0x6000, S_IFDIR = 0x4000, S_IFCHR = 0x2000, S_IFIFO = 0x1000;
    private const int ENOENT = 2, EACCES = 13, ENOTDIR = 20, ENOSYS = 38, EPERM = 1;

    // statx, unlike stat, lays out its record the same way on every Linux machine: stx_mode is the
    // 16-bit field at byte 28 of a 256-byte record.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);

    /// <summary>The st_mode of the path, 0 when it is not there, null when statx is not to be had.</summary>
    private static int? StatxMode(string path, bool followLinks)
    {
        var record = new byte[256];
        int result;
        try
        {
            result = Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, STATX_TYPE, record);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // a C library older than statx
        }
        if (result == 0)
            return BitConverter.ToUInt16(record, 28);
        return Marshal.GetLastPInvokeError() switch
        {
            ENOENT or ENOTDIR => 0,
            ENOSYS or EPERM => null, // a kernel or a sandbox without statx
            EACCES => throw new IOException($"{path} cannot be read: permission denied."),
            var errno => throw new IOException($"{path} cannot be read: {Marshal.GetPInvokeErrorMessage(errno)}."),
        };
    }
}
