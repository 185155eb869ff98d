using Shamble.Platform.Storage;

namespace Shamble.Platform.Tests.Storage;

public sealed class OutputFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "shamble-output-" + Guid.NewGuid().ToString("N"));

    public OutputFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string[] Leftovers() => Directory.GetFiles(_folder, "*.tmp", SearchOption.AllDirectories);

    [Fact]
    public void A_file_is_written_whole_into_folders_made_for_it_and_replaces_an_older_one()
    {
        string path = Path.Combine(_folder, "a", "b", "s.json");
        OutputFile.WriteAllText(path, "first");
        OutputFile.WriteAllText(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void Links_planted_at_the_temporary_names_and_the_old_fixed_name_are_never_followed()
    {
        string victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        string path = Path.Combine(_folder, "s.json");
        var planted = new List<string> { path + ".tmp" };
        for (int i = 0; i < OutputFile.MaxAttempts - 1; i++)
            planted.Add(Path.Combine(_folder, $".s.json.planted{i}.tmp"));
        foreach (var link in planted)
            File.CreateSymbolicLink(link, victim);
        File.CreateSymbolicLink(Path.Combine(_folder, ".s.json.dangling.tmp"), Path.Combine(_folder, "nowhere"));
        var names = new Queue<string>(planted.Skip(1).Append(Path.Combine(_folder, ".s.json.dangling.tmp")));

        // Every name the writer may pick is a link: it gives up and writes nothing anywhere.
        Assert.ThrowsAny<IOException>(() => OutputFile.Write(path, s => s.WriteByte(1), _ => names.Dequeue()));
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.False(File.Exists(path));
        Assert.False(File.Exists(Path.Combine(_folder, "nowhere")));

        // With a free name among them it writes the target, and the links still point at the victim untouched.
        names = new Queue<string>([planted[1], planted[2], Path.Combine(_folder, ".s.json.free.tmp")]);
        OutputFile.Write(path, s => s.Write("new"u8), _ => names.Dequeue());
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.All(planted, link => Assert.NotNull(new FileInfo(link).LinkTarget));
    }

    [Fact]
    public void A_link_at_the_target_is_replaced_and_its_target_left_alone()
    {
        string victim = Path.Combine(_folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        string path = Path.Combine(_folder, "s.json");
        File.CreateSymbolicLink(path, victim);

        OutputFile.WriteAllText(path, "stats");

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("stats", File.ReadAllText(path));
    }

    [Fact]
    public void A_folder_at_the_target_or_a_failing_writer_leaves_everything_as_it_was()
    {
        string folder = Path.Combine(_folder, "taken");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "inside.txt"), "kept");
        Assert.ThrowsAny<IOException>(() => OutputFile.WriteAllText(folder, "x"));
        Assert.ThrowsAny<IOException>(() => OutputFile.WriteAllText(folder + "/", "x"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, "inside.txt")));

        string path = Path.Combine(_folder, "s.json");
        File.WriteAllText(path, "old");
        Assert.Throws<InvalidOperationException>(() => OutputFile.Write(path, s =>
        {
            s.Write("half"u8);
            throw new InvalidOperationException("the encoder failed");
        }));
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Leftovers());
    }
}
