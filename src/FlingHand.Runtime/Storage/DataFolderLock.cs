namespace FlingHand.Runtime.Storage;

/// <summary>
/// Holds the data folder for one running copy of the game: two copies saving the same progress
/// would each overwrite the other's coins. The lock is the system's (released even on a kill), on
/// a file of its own in the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "flinghand.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// The folder's lock, or null with the reason. <paramref name="heldElsewhere"/> tells another copy
    /// holding it apart from a folder where no lock can be made (read-only, say), where the game may
    /// still run.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem, out bool heldElsewhere)
    {
        string path = Path.Combine(folder, FileName);
        problem = null;
        heldElsewhere = false;
        try
        {
            if (SafeFile.Refusal(path) is { } why)
            {
                problem = $"the lock file '{path}' cannot be used: {why}";
                return null;
            }
            // FileShare.None takes an exclusive lock that a second open, in any process, is refused.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream, path);
        }
        catch (IOException e) when (e.GetType() == typeof(IOException))
        {
            // The plain IOException is the lock refused; its subclasses (file or folder not found
            // on a special file system) only mean no lock can be made here.
            heldElsewhere = true;
            problem = $"another copy of FlingHand is using the data folder '{folder}'";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder '{folder}' cannot be locked: {e.Message}";
            return null;
        }
    }

    public static DataFolderLock? TryAcquire(string folder, out string? problem) => TryAcquire(folder, out problem, out _);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
