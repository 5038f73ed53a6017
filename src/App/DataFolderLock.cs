namespace Hordekeep.App;

/// <summary>
/// Keeps a data folder to one copy of the game at a time. Two copies on one folder would each hold their own
/// preferences in memory and overwrite the other's at every save, so one's coins and levels would be lost without
/// a word. The lock is the system's lock on an open file, held for the run: a copy that dies, even killed, lets go.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hordekeep.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>Takes the folder, or fails with one line for the player when another copy of the game has it.</summary>
    public static DataFolderLock Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (InUse(e))
        {
            throw new StartupException($"another copy of the game is using {dataDir}", e, Program.Failed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written (read-only, full) is no reason not to play: the store reads what it
            // can and saves once it can. A lock file that is there still locks when opened for reading.
            return TakeForReading(path, dataDir, e);
        }
    }

    private static DataFolderLock TakeForReading(string path, string dataDir, Exception why)
    {
        try
        {
            if (File.Exists(path))
            {
                return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
        }
        catch (IOException e) when (InUse(e))
        {
            throw new StartupException($"another copy of the game is using {dataDir}", e, Program.Failed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e;
        }

        // Nothing can be saved to such a folder, so a second copy could not overwrite this one's progress either.
        Hordekeep.Engine.Log.Info($"The data folder {dataDir} cannot be written ({why.Message}); playing without its lock file");
        return new DataFolderLock(null);
    }

    /// <summary>The open was refused because the file is locked (EWOULDBLOCK on Linux, a sharing violation on Windows).</summary>
    private static bool InUse(IOException e) =>
        e.GetType() == typeof(IOException) && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35);

    public void Dispose() => _file?.Dispose();
}
