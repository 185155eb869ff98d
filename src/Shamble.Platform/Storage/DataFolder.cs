using System.Text;

namespace Shamble.Platform.Storage;

/// <summary>
/// Where the game keeps its files: the command-line folder if given, else $SHAMBLE_DATA_DIR,
/// else $XDG_DATA_HOME/shamble, else ~/.local/share/shamble.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SHAMBLE_DATA_DIR";

    public const string CommandLineOption = "--data-dir";

    /// <summary>
    /// Longest data folder path, in bytes of UTF-8: the settings file's own name and its journal
    /// must still fit in what SQLite accepts for a path (512 bytes).
    /// </summary>
    public const int MaxPathBytes = 400;

    /// <summary>Longest name of one folder along the path, in bytes (what Linux file systems accept).</summary>
    public const int MaxNameBytes = 255;

    /// <summary>
    /// The folder to use. Throws <see cref="DataFolderPathException"/> when the option or the
    /// variable is given but empty or blank, or when the path is too long, before anything is made.
    /// </summary>
    public static string Resolve(string? commandLinePath = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (commandLinePath != null)
            return Checked(commandLinePath, CommandLineOption);
        var fromEnvironment = environment(EnvironmentVariable);
        if (fromEnvironment != null)
            return Checked(fromEnvironment, EnvironmentVariable);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Checked(Path.Combine(xdg, "shamble"), "XDG_DATA_HOME");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Checked(Path.Combine(home, ".local", "share", "shamble"), "HOME");
    }

    private static string Checked(string path, string source)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new DataFolderPathException($"{source} is empty; give it a folder, or leave it out to use the default one.");
        string full = Path.GetFullPath(path);
        int bytes = Encoding.UTF8.GetByteCount(full);
        if (bytes > MaxPathBytes)
            throw new DataFolderPathException($"The data folder from {source} is {bytes} bytes long; the longest the game accepts is {MaxPathBytes}. Choose a shorter one with {CommandLineOption} PATH or {EnvironmentVariable}.");
        foreach (var name in full.Split(Path.DirectorySeparatorChar))
            if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
                throw new DataFolderPathException($"The data folder from {source} has a folder name of more than {MaxNameBytes} bytes. Choose another with {CommandLineOption} PATH or {EnvironmentVariable}.");
        return full;
    }

    /// <summary>Creates the folder if needed and proves it writable; throws <see cref="DataFolderException"/> otherwise.</summary>
    public static string Prepare(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            // A fresh file of our own (never one planted under a guessable name), made and removed again.
            var probe = Path.Combine(path, $".write-test-{Path.GetRandomFileName()}");
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            File.Delete(probe);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException(path, e.Message);
        }
    }
}

/// <summary>The data folder cannot be created or written.</summary>
public sealed class DataFolderException(string path, string reason)
    : Exception($"Cannot use the data folder '{path}': {reason} Choose another with {DataFolder.CommandLineOption} PATH or the {DataFolder.EnvironmentVariable} environment variable.")
{
    public string FolderPath { get; } = path;
}

/// <summary>The data folder's path itself is unusable (blank, too long); nothing has been made.</summary>
public sealed class DataFolderPathException(string message) : Exception(message);
