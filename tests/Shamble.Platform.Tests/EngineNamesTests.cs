/*
 * Scans the engine assembly by reflection and fails if a type or member name contains a word of
 * the game's content. The test walks the types and their members, Check compares each name with
 * GameWords and collects the hits, and the list must end up empty.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Shamble.Platform.Core;

namespace Shamble.Platform.Tests;

/// <summary>The engine knows worlds, objects, physics, drawing, sound and input; the zombies and their city are the game's.</summary>
public sealed class EngineNamesTests
{
    private static readonly string[] GameWords =
    [
        "zombie", "horde", "minion", "shaman", "cowboy", "shotgun", "minigun", "gunner", "demolisher",
        "dynamite", "torch", "townsperson", "townsfolk", "civil", "siege", "tavern", "wreck", "infection",
    ];

    [Fact]
    public void No_type_or_member_of_the_engine_is_named_after_the_games_content()
    {
        // DeclaredOnly keeps an inherited member from being reported again under each derived
        // type.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var type in typeof(World).Assembly.GetTypes())
        {
            // Skipping the type skips its members as well.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)))
                continue;
            Check(type.FullName!, found);
            foreach (var member in type.GetMembers(all))
                if (!member.IsDefined(typeof(CompilerGeneratedAttribute)))
                    Check($"{type.Name}.{member.Name}", found);
        }

        Assert.Empty(found);
    }

    private static void Check(string name, List<string> found)
    {
        // Matches any part of a name in any case, so "civil" also catches "Civilian".
        foreach (var word in GameWords)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
                found.Add($"{name} ({word})");
    }
}
