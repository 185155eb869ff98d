namespace Shamble.Platform.Storage;

/// <summary>An output file being written under its temporary name (see <see cref="OutputFile.Begin"/>).</summary>
public sealed class OutputFileWriter : IDisposable
{
    private readonly string _temporary;
    private readonly string _target;
    private bool _done;

    internal OutputFileWriter(FileStream stream, string temporary, string target)
    {
        Stream = stream;
        _temporary = temporary;
        _target = target;
    }

    /// <summary>Where the content goes; it may seek (to finish a header).</summary>
    public FileStream Stream { get; }

    /// <summary>Flushes the content to the disk and renames it over the target; on failure nothing is left behind.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(_done, this);
        _done = true;
        try
        {
            using (Stream)
                Stream.Flush(flushToDisk: true);
            File.Move(_temporary, _target, overwrite: true);
        }
        catch
        {
            File.Delete(_temporary);
            throw;
        }
    }

    /// <summary>Without a commit, removes the temporary file; after one, does nothing.</summary>
    public void Dispose()
    {
        if (_done)
            return;
        _done = true;
        Stream.Dispose();
        File.Delete(_temporary);
    }
}
