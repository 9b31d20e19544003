using System.Runtime.CompilerServices;
using System.Diagnostics;
using Xunit;

namespace Kesta.Content.Tests.Support;

/// <summary>A small memory-backed file system mounted over a folder: a disk that really fills up.</summary>
public static class Tmpfs
{
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();

    /// <summary>Why a tmpfs cannot be mounted here, or null when it can.</summary>
    public static readonly Lazy<string?> Unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux())
            return "tmpfs mounts need Linux";
        if (geteuid() != 0)
            return "mounting a tmpfs needs root (CI runs as root)";
        var probe = Path.Combine(Path.GetTempPath(), "kesta-tmpfs-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(probe);
        try
        {
            Mount(probe, 64 * 1024);
            Unmount(probe);
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    public static void Mount(string folder, long bytes) => Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", folder);

    public static void Unmount(string folder) => Run("umount", folder);

    private static void Run(string command, params string[] args)
    {
        var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{command} did not start");
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{command} {string.Join(' ', args)}: {error.Trim()}");
    }
}

/// <summary>A theory that is reported as skipped, with the reason, where a tmpfs cannot be mounted.</summary>
public sealed class TmpfsTheoryAttribute : TheoryAttribute
{
    public TmpfsTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Tmpfs.Unavailable.Value is { } reason)
            Skip = reason;
    }
}
