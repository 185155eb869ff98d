namespace Shamble.Game.Tools;

/// <summary>Files the game leaves behind (recordings): written whole or not at all.</summary>
public static class OutputFile
{
    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/> through a new temporary file with a
    /// random name beside it, then renames it over the target; the folders are made if missing and
    /// the temporary file is removed if anything fails.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        string temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Path.GetRandomFileName() + ".tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
                writer.Write(text);
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
