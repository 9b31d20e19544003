namespace Kesta.Content.Download;

/// <summary>Tells a full disk from other I/O failures: it is final, and worth one plain line to the player.</summary>
public static class DiskErrors
{
    // ENOSPC and EDQUOT on Linux (the runtime puts errno in HResult there); ERROR_DISK_FULL and
    // ERROR_HANDLE_DISK_FULL on Windows.
    private static readonly int[] FullCodes = [28, 122, unchecked((int)0x80070070), unchecked((int)0x80070027)];

    public static bool IsDiskFull(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is IOException && Array.IndexOf(FullCodes, x.HResult) >= 0)
                return true;
        }
        return false;
    }

    public static ContentException Full(string what, Exception inner) =>
        new($"{what}: no space left on the device", inner);
}
