namespace Shamble.Platform.Storage;

/// <summary>
/// Where the game keeps its files: the command-line folder if given, else $SHAMBLE_DATA_DIR,
/// else $XDG_DATA_HOME/shamble, else ~/.local/share/shamble.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "SHAMBLE_DATA_DIR";

    public static string Resolve(string? commandLinePath = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLinePath))
            return Path.GetFullPath(commandLinePath);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "shamble");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "shamble");
    }

    /// <summary>Creates the folder if needed and proves it writable; throws <see cref="DataFolderException"/> otherwise.</summary>
    public static string Prepare(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "");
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
    : Exception($"Cannot use the data folder '{path}': {reason} Choose another with --data-dir PATH or the {DataFolder.EnvironmentVariable} environment variable.")
{
    public string FolderPath { get; } = path;
}
