namespace Game.Runtime;

public enum SaveProblemKind
{
    /// <summary>The disk (or the user's quota) is full.</summary>
    NoSpace,
    /// <summary>The folder or a save file is read-only or not permitted.</summary>
    NotWritable,
    /// <summary>A directory stands where a save file goes.</summary>
    InTheWay,
    /// <summary>Another running copy of the game holds the data folder.</summary>
    InUse,
    Other,
}

/// <summary>Why a save did not reach the disk: the kind, the data folder and the file or message behind it.</summary>
public sealed record SaveProblem(SaveProblemKind Kind, string Folder, string Detail)
{
    /// <summary>One line for the console: where, what, and that the game goes on.</summary>
    public string Message => $"cannot save the game in {Folder}: {Cause}; the game goes on without saving and tries again at each save";

    public string Cause => Kind switch
    {
        SaveProblemKind.NoSpace => "no space left on the device",
        SaveProblemKind.NotWritable => $"the folder or its save files are not writable ({Detail})",
        SaveProblemKind.InTheWay => $"a directory named {Detail} is in the way",
        SaveProblemKind.InUse => $"another copy of the game holds {Detail}",
        _ => Detail,
    };

    /// <summary>Sorts a file-system failure; <paramref name="paths"/> are the files the save touches.</summary>
    public static SaveProblem From(Exception e, string folder, IEnumerable<string> paths)
    {
        foreach (var p in paths)
            if (Directory.Exists(p)) return new(SaveProblemKind.InTheWay, folder, Path.GetFileName(p));
        // On Unix the HResult is the errno; on Windows it is the Win32 error as an HRESULT.
        int hr = e.HResult;
        if (hr is Errno.NoSpace or Errno.LinuxQuota or Errno.MacQuota or WinDiskFull or WinHandleDiskFull)
            return new(SaveProblemKind.NoSpace, folder, "");
        if (e is UnauthorizedAccessException || hr is Errno.ReadOnlyFs or Errno.Access or Errno.Permission or WinWriteProtect)
            return new(SaveProblemKind.NotWritable, folder, e.Message);
        return new(SaveProblemKind.Other, folder, e.Message);
    }

    /// <summary>True when the file is locked by another process (not damaged, not read-only).</summary>
    public static bool IsSharingViolation(Exception e) =>
        e is IOException && e.HResult is Errno.WouldBlock or Errno.MacWouldBlock or WinSharingViolation or WinLockViolation;

    private const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027);
    private const int WinWriteProtect = unchecked((int)0x80070013);
    private const int WinSharingViolation = unchecked((int)0x80070020), WinLockViolation = unchecked((int)0x80070021);

    private static class Errno
    {
        public const int Permission = 1, WouldBlock = 11, Access = 13, NoSpace = 28, ReadOnlyFs = 30, MacWouldBlock = 35, MacQuota = 69, LinuxQuota = 122;
    }
}
