/*
 * The constructor remembers the path's mode, takes the write bits away, adds the immutable flag
 * for a privileged process, and then proves the result by trying to write. Dispose undoes these
 * steps in reverse, so the path is locked just for the length of a using block.
 */
using System.Diagnostics;

namespace Ridevale.Tests.Saves;

/// <summary>
/// Makes a file or folder one this process cannot write, and undoes it. Permissions stop an ordinary
/// user; root ignores them, so as root the path is also made immutable (chattr +i), which binds root too.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyPath : IDisposable
{
    private readonly string path;
    private readonly UnixFileMode mode;
    private readonly bool immutable;

    public ReadOnlyPath(string path)
    {
        this.path = path;
        mode = File.GetUnixFileMode(path);
        // A folder keeps its execute bits, without which the files in it could not be reached.
        File.SetUnixFileMode(path, Directory.Exists(path)
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute
            : UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (Environment.IsPrivilegedProcess)
        {
            Chattr("+i");
            immutable = true;
        }
        Assert.False(CanWrite(), $"{path} could not be made read-only for this process.");
    }

    public void Dispose()
    {
        // The flag has to go first: the mode of an immutable path cannot be changed, even by root.
        if (immutable)
            Chattr("-i");
        File.SetUnixFileMode(path, mode);
    }

    private bool CanWrite()
    {
        try
        {
            if (Directory.Exists(path))
            {
                // Creating a file is what a read-only folder must refuse; if it succeeds, the
                // probe is removed again.
                var probe = Path.Combine(path, ".write-probe");
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            }
            else
            {
                // Opening for writing without creating or truncating tests the permission and
                // leaves the content as it was.
                using var _ = File.Open(path, FileMode.Open, FileAccess.Write);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Chattr(string flag)
    {
        var start = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(flag);
        start.ArgumentList.Add(path);
        using var chattr = Process.Start(start)!;
        // Reading to the end before waiting keeps chattr from blocking on a full pipe.
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {flag} {path} failed: {error}");
    }
}
