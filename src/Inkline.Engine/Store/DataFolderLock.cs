namespace Inkline.Engine;

/// <summary>
/// The one-writer rule of a data folder: an exclusive OS lock on <c>inkline.lock</c>, held until disposed
/// (for the program, its whole life) and dropped by the OS if the process dies. Two processes on one
/// folder would each keep their own copy of the values and overwrite the other's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "inkline.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>Whether the lock is held; false when the folder cannot be written at all (then no process
    /// can write the store there either, and the game runs on what it could read).</summary>
    public bool held => stream is not null;

    /// <summary>Takes the folder's lock, or throws <see cref="StoreException"/> (exit 4) when another
    /// process holds it.</summary>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // On Unix FileShare.None is an advisory flock(LOCK_EX), on Windows a share lock: both are
            // released by the OS when the process ends, however it ends.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (InUse(e))
        {
            throw InUseError(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: an existing lock file can still be locked for reading.
            try { return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (IOException e2) when (InUse(e2)) { throw InUseError(folder); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { return new DataFolderLock(null); }
        }
    }

    static StoreException InUseError(string folder) =>
        new($"the data folder {folder} is in use by another Inkline that is running (only one can use a data folder at a time)", StoreException.ExitInUse);

    static bool InUse(IOException e) => e.HResult == (OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsLinux() ? 11 : 35);

    public void Dispose() => stream?.Dispose();
}

/// <summary>A store that cannot be used at all; the program says so in one line and exits with <see cref="exitCode"/>.</summary>
public sealed class StoreException(string message, int exitCode) : Exception(message)
{
    /// <summary>The store's place is not a usable file or folder.</summary>
    public const int ExitBadPlace = 2;
    /// <summary>Another process has the data folder or keeps the store locked.</summary>
    public const int ExitInUse = 4;

    public int exitCode { get; } = exitCode;
}
