using System.Diagnostics;

namespace Ridevale.Tests.Storage;

/// <summary>What a player may give where a file is wanted.</summary>
public enum OddFile
{
    /// <summary>Made with mkfifo: opening it to read waits for a writer that never comes.</summary>
    NamedPipe,

    /// <summary>/dev/zero, or a link to it where the name is fixed: endless, and of length 0.</summary>
    DevZero,

    Folder,

    /// <summary>A regular file one byte over the reader's limit.</summary>
    OverLimit,

    /// <summary>A link to a regular file holding the good text: read through, as the file it leads to.</summary>
    LinkToGood,
}

/// <summary>Odd files made for real on the disk, and a guard so a reader stuck on one fails a test instead of hanging the suite.</summary>
internal static class OddFiles
{
    /// <summary>How long a read of a small file may take before the guard calls it stuck.</summary>
    private static readonly TimeSpan stuck = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Puts <paramref name="kind"/> at <paramref name="path"/> and returns the path to name: /dev/zero
    /// itself when <paramref name="fixedName"/> is false. <paramref name="good"/> is the text a good file there holds.
    /// </summary>
    public static string Make(OddFile kind, string path, string good, int limitBytes, bool fixedName = false)
    {
        switch (kind)
        {
            case OddFile.NamedPipe:
                File.Delete(path);
                Tool("mkfifo", path);
                return path;
            case OddFile.DevZero when !fixedName:
                return "/dev/zero";
            case OddFile.DevZero:
                File.Delete(path);
                File.CreateSymbolicLink(path, "/dev/zero");
                return path;
            case OddFile.Folder:
                File.Delete(path);
                Directory.CreateDirectory(path);
                return path;
            case OddFile.OverLimit:
                // The good text padded with spaces, which every reader of ours would otherwise take.
                File.WriteAllText(path, good + new string(' ', Math.Max(1, limitBytes + 1 - good.Length)));
                return path;
            default:
                var target = path + ".target";
                File.WriteAllText(target, good);
                File.Delete(path);
                File.CreateSymbolicLink(path, target);
                return path;
        }
    }

    /// <summary>A character device node of the null device at <paramref name="path"/>; false when not allowed (only root may).</summary>
    public static bool MakeDevice(string path)
    {
        if (!Environment.IsPrivilegedProcess)
            return false;
        Tool("mknod", path, "c", "1", "3");
        return true;
    }

    /// <summary>The kind stat(1) names: "regular file", "fifo", "directory", "symbolic link", "character special file".</summary>
    public static string Kind(string path) => Tool("stat", "-c", "%F", path).Trim();

    /// <summary>
    /// Runs <paramref name="run"/>; should it still be running after 30 s (stuck opening the pipe
    /// at <paramref name="pipe"/>), a writer opens and closes the pipe to let it go and the test fails.
    /// </summary>
    public static T Guarded<T>(string? pipe, Func<T> run)
    {
        var task = Task.Run(run);
        if (task.Wait(stuck))
            return task.Result;
        if (pipe is not null && File.Exists(pipe))
            Tool("timeout", "5", "sh", "-c", "exec 3> \"$0\"", pipe);
        task.Wait(stuck);
        throw new Xunit.Sdk.XunitException($"The command was still reading {pipe ?? "its file"} after {stuck.TotalSeconds} s: it waits on what is not a regular file.");
    }

    private static string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 && name != "timeout")
            throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed: {errors}");
        return output;
    }
}
