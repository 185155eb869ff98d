namespace Shamble.Platform.Storage;

/// <summary>
/// Keeps a data folder to one running game: two games on one folder would each work from their
/// own copy of the progress and the last to write would win. The lock is the operating system's
/// lock on an open file, so it goes with the process however the process ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "shamble.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder (which must exist). Throws <see cref="DataFolderInUseException"/> when another
    /// running game holds it and <see cref="DataFolderException"/> when the lock file cannot be made.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes an exclusive lock on the open file that no other opener can share.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder, e.Message);
        }
    }

    public void Dispose() => _file.Dispose();
}

/// <summary>Another running game holds the data folder.</summary>
public sealed class DataFolderInUseException(string path)
    : Exception($"The data folder '{path}' is in use by another running game. Close that game, or choose another folder with {DataFolder.CommandLineOption} PATH or the {DataFolder.EnvironmentVariable} environment variable.")
{
    public string FolderPath { get; } = path;
}
