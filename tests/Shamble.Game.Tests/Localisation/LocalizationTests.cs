/*
 * Checks the loading and lookup of the game's texts, and that the two built-in documents cover all
 * the keys in use. Load puts a manager with small inline documents into a fresh world, sets the
 * device language and runs one frame; lookups then go through that manager or the static Text. A
 * lookup that finds nothing returns "LoadDataError" and does not throw. The later tests read the
 * real documents through Keys and compare them with the levels and with the keys named in the
 * source code.
 */
using Shamble.Game.Session;
using System.Text.Json;
using System.Text.RegularExpressions;
using Shamble.Game.Content;
using Shamble.Game.Localisation;
using Shamble.Game.Tests.Session;
using Shamble.Platform.Core;
using Shamble.Platform.Hosting;

namespace Shamble.Game.Tests.Localisation;

/// <summary>
/// Kept in the shared collection because LocalizationManager.instance and the game session are
/// static and must not change under another running test.
/// </summary>
[Collection("Game")]
public sealed class LocalizationTests
{
    private const string Russian = """{"items":[{"key":"Game_over","value":"Конец"}]}""";
    private const string English = """{"items":[{"key":"Game_over","value":"Over"}]}""";

    private static (HeadlessHost Host, LocalizationManager Manager) Load(string language, string? ru = Russian, string? en = English)
    {
        GameSession.Reset();
        var host = new HeadlessHost(new WorldOptions { RethrowExceptions = true });
        var manager = new GameObject(host.World, "Texts").AddComponent<LocalizationManager>();
        // The texts and the language are set between adding the component and the first step, so
        // the manager has to read them no earlier than that frame. With RethrowExceptions on, an
        // error while loading fails the test instead of being only counted.
        manager.libRU = ru;
        manager.libEN = en;
        host.World.App.LanguageOverride = language;
        host.Step();
        return (host, manager);
    }

    /// <summary>
    /// Ukrainian stands for the languages without a document of their own, which get English.
    /// </summary>
    [Theory]
    [InlineData("Russian", "Конец")]
    [InlineData("English", "Over")]
    [InlineData("Ukrainian", "Over")]
    public void Russian_devices_read_Russian_and_every_other_English(string language, string text)
    {
        var (_, manager) = Load(language);

        Assert.Equal(text, manager.GetLocalizetedValue("Game_over"));
        Assert.True(manager.GetIsReady());
    }

    /// <summary>
    /// Ready means that the document was read, not that it holds anything: an empty list is ready,
    /// while a missing list, broken JSON and an empty string are not. The lookup reads the same
    /// fallback in all four cases.
    /// </summary>
    [Theory]
    [InlineData("""{"items":[]}""", true)]
    [InlineData("""{"other":1}""", false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void Empty_or_broken_documents_read_the_fallback(string document, bool ready)
    {
        var (_, manager) = Load("English", en: document);

        Assert.Equal("LoadDataError", manager.GetLocalizetedValue("Game_over"));
        Assert.Equal(ready, manager.GetIsReady());
    }

    /// <summary>
    /// Entries are taken in order up to the repeat: the first "a" keeps its value 1, "b" after the
    /// repeat is never reached, and the manager stays not ready.
    /// </summary>
    [Fact]
    public void A_repeated_key_stops_the_loading_there()
    {
        var (_, manager) = Load("English", en: """{"items":[{"key":"a","value":"1"},{"key":"a","value":"2"},{"key":"b","value":"3"}]}""");

        Assert.Equal("1", manager.GetLocalizetedValue("a"));
        Assert.Equal("LoadDataError", manager.GetLocalizetedValue("b"));
        Assert.False(manager.GetIsReady());
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_lookups_keep_the_first()
    {
        var (host, first) = Load("English");
        var second = new GameObject(host.World, "Texts2").AddComponent<LocalizationManager>();
        second.libEN = """{"items":[{"key":"Game_over","value":"Other"}]}""";
        host.Step();

        // The newcomer goes within its first frame, and its text "Other" never replaces the first
        // manager's "Over".
        Assert.True(second.IsDestroyed);
        Assert.Same(first, LocalizationManager.instance);
        Assert.Equal("Over", LocalizationManager.Text("Game_over"));
    }

    [Fact]
    public void Without_a_manager_lookups_read_the_fallback()
    {
        // An earlier test may have left a manager in the static instance; the fallback is read
        // only once that is cleared.
        GameSession.Reset();

        Assert.Equal("LoadDataError", LocalizationManager.Text("Game_over"));
    }

    [Fact]
    public void Both_built_in_documents_hold_the_same_keys_and_every_task_description()
    {
        var russian = Keys(GameContent.RussianTexts);
        var english = Keys(GameContent.EnglishTexts);

        // Equality in both directions matters: a key present in one language only would show the
        // fallback to players of the other.
        Assert.Equal(russian, english);
        foreach (var level in Campaign.Levels)
            Assert.Contains(level.DescriptionKey, russian);
        foreach (var key in new[] { "Destroyed_buildings", "Stats1", "Stats2", "Stats3", "Zombie_strength", "Game_over", "Level_win" })
            Assert.Contains(key, russian);
    }

    /// <summary>Every text key the game's and the platform's code name, found in the sources.</summary>
    public static TheoryData<string> KeysTheCodeNames()
    {
        // The tests run from a build folder, so the search climbs until it meets the solution
        // file; they need to run inside the source tree.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Shamble.slnx")))
            root = root.Parent!;
        // Only whole string literals with one of these prefixes or names are found, such as
        // "Stats1"; the group leaves out the quotes. A new prefix has to be added here or its keys
        // go unchecked, and keys put together at run time are not seen.
        var named = new Regex("\"((?:Hud|Menu|Settings|Shop|Task|Coef|Result|Console|Leaderboard|Advert|Attract|Tutorial|Hint|Skill)_[A-Za-z0-9_]+|Stats\\d|Destroyed_buildings|Zombie_strength|Game_over|Level_win)\"");
        // The set drops repeats, so a key named in several sources becomes one test case, and
        // ordinal order keeps the list the same on every machine.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "src"), "*.cs", SearchOption.AllDirectories))
            foreach (Match match in named.Matches(File.ReadAllText(file)))
                keys.Add(match.Groups[1].Value);
        // The level descriptions are keys held as data, so they are added whether or not the
        // pattern matches them.
        foreach (var level in Campaign.Levels)
            keys.Add(level.DescriptionKey);
        var data = new TheoryData<string>();
        foreach (var key in keys)
            data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(KeysTheCodeNames))]
    public void Every_key_the_game_names_is_in_both_documents(string key)
    {
        Assert.Contains(key, Keys(GameContent.RussianTexts));
        Assert.Contains(key, Keys(GameContent.EnglishTexts));
    }

    [Fact]
    public void The_platforms_screens_read_the_games_texts_and_their_own_without_them()
    {
        var (host, _) = Load("Russian", ru: """{"items":[{"key":"Leaderboard_Title","value":"Таблица"}]}""");

        Assert.Equal("Таблица", host.World.App.Text("Leaderboard_Title", "Leaderboard"));
        // A missing key gives the default passed by the caller here, not "LoadDataError" as a
        // direct lookup would.
        Assert.Equal("Skip", host.World.App.Text("Advert_Skip", "Skip"));
    }

    /// <summary>
    /// Fails on a repeated key, because the manager would stop loading there and lose every text
    /// after it.
    /// </summary>
    private static SortedSet<string> Keys(string document)
    {
        var data = JsonSerializer.Deserialize<LocalizationData>(document)!;
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var item in data.items!)
            Assert.True(keys.Add(item.key), $"repeated key {item.key}");
        return keys;
    }
}
