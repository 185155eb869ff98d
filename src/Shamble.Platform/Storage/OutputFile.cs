namespace Shamble.Platform.Storage;

/// <summary>
/// Files the game leaves behind (statistics, screenshots, recordings, audio captures), written
/// whole or not at all. The content goes to a new file with a random name in the target's folder,
/// created exclusively (so nothing planted under that name, a symbolic link included, is ever
/// opened), flushed to the disk and then renamed over the target. A link at the target is
/// replaced, never followed; a folder at the target is refused. Missing folders are made. On any
/// failure the temporary file is removed and the target is left as it was.
/// </summary>
public static class OutputFile
{
    /// <summary>Temporary names tried before giving up.</summary>
    internal const int MaxAttempts = 5;

    /// <summary>Writes <paramref name="text"/> (UTF-8, no byte-order mark).</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Write(path, stream =>
        {
            using var writer = new StreamWriter(stream, leaveOpen: true);
            writer.Write(text);
        });
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, stream => stream.Write(bytes));
    }

    /// <summary>Writes what <paramref name="write"/> puts into the stream it is given.</summary>
    public static void Write(string path, Action<Stream> write) => Write(path, write, TemporaryNameFor);

    /// <summary>As <see cref="Write(string, Action{Stream})"/>, with the temporary names drawn from <paramref name="temporaryName"/>.</summary>
    internal static void Write(string path, Action<Stream> write, Func<string, string> temporaryName)
    {
        ArgumentNullException.ThrowIfNull(write);
        using var file = Begin(path, temporaryName);
        write(file.Stream);
        file.Commit();
    }

    /// <summary>
    /// Starts a file that is written bit by bit (a sound capture): write to its
    /// <see cref="OutputFileWriter.Stream"/>, then <see cref="OutputFileWriter.Commit"/> puts it in
    /// place; disposed without a commit, it leaves nothing behind.
    /// </summary>
    public static OutputFileWriter Begin(string path) => Begin(path, TemporaryNameFor);

    private static OutputFileWriter Begin(string path, Func<string, string> temporaryName)
    {
        string full = PrepareTarget(path);
        string temporary = CreateTemporary(full, temporaryName, out var stream);
        return new OutputFileWriter(stream, temporary, full);
    }

    /// <summary>
    /// Throws, as a write would, when a file cannot be written at <paramref name="path"/>: its
    /// folder is made if missing and a temporary file is created there and removed again.
    /// </summary>
    public static void CheckWritable(string path)
    {
        string full = PrepareTarget(path);
        string temporary = CreateTemporary(full, TemporaryNameFor, out var stream);
        stream.Dispose();
        File.Delete(temporary);
    }

    /// <summary>The name a temporary file for <paramref name="fullPath"/> gets: hidden, beside it, with a random part.</summary>
    internal static string TemporaryNameFor(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, "." + Path.GetFileName(fullPath) + "." + Path.GetRandomFileName() + ".tmp");

    /// <summary>The target's full path, once its folder exists; a folder standing at the target itself is refused.</summary>
    private static string PrepareTarget(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = Path.GetFullPath(path);
        if (Path.EndsInDirectorySeparator(path) || Path.GetFileName(full).Length == 0)
            throw new IOException($"'{path}' names a folder, not a file.");
        var standing = new DirectoryInfo(full);
        if (standing.Exists && standing.LinkTarget == null)
            throw new IOException($"'{full}' is a folder.");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return full;
    }

    private static string CreateTemporary(string full, Func<string, string> temporaryName, out FileStream stream)
    {
        // A name already taken means someone planted something there; a few fresh names are tried.
        for (int attempt = 0; ; attempt++)
        {
            string temporary = temporaryName(full);
            try
            {
                stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return temporary;
            }
            catch (IOException) when (attempt < MaxAttempts - 1)
            {
            }
        }
    }
}
