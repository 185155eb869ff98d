using Shamble.Game.Localisation;
using Shamble.Platform.Core;
using Shamble.Platform.Rendering;

namespace Shamble.Game.Session;

/// <summary>The languages the settings page offers, as stored under <see cref="SaveKeys.Language"/>.</summary>
public enum TextLanguage
{
    /// <summary>The system's language (Russian when the system speaks it, else English).</summary>
    System = 0,
    English = 1,
    Russian = 2,
}

/// <summary>
/// The player's settings: the three volumes, shadows, fullscreen and the language. Each lives in
/// the settings store (so the store's reset clears them with the rest and they read their
/// defaults again) and takes effect the moment it is set. <see cref="Attach"/> applies the stored
/// ones when the game starts.
/// </summary>
public static class PlayerSettings
{
    public const float DefaultVolume = 1f;

    /// <summary>
    /// Applies what is stored, once per world before the first scene; a language given on the
    /// command line (<paramref name="languageFromCommandLine"/>) wins over the stored one. The
    /// fullscreen key follows the window's own key (F11) from then on.
    /// </summary>
    public static void Attach(World world, string? languageFromCommandLine)
    {
        ArgumentNullException.ThrowIfNull(world);
        var audio = world.Audio;
        audio.MasterVolume = Volume(world, SaveKeys.MasterVolume);
        audio.EffectsVolume = Volume(world, SaveKeys.EffectsVolume);
        audio.AmbienceVolume = Volume(world, SaveKeys.AmbienceVolume);
        // Shadows stay as the renderer starts (on) until the menu has stored the switch.
        if (world.Settings.HasKey(SaveKeys.ShadowsEnabled))
            world.Rendering.Shadows = Shadows(world) ? ShadowQuality.All : ShadowQuality.None;
        world.Screen.Fullscreen = world.Settings.GetInt(SaveKeys.Fullscreen) == 1;
        world.Screen.FullscreenChanged += on => world.Settings.SetInt(SaveKeys.Fullscreen, on ? 1 : 0);
        if (string.IsNullOrWhiteSpace(languageFromCommandLine) && Language(world) != TextLanguage.System)
            world.App.LanguageOverride = NameOf(Language(world));
    }

    /// <summary>A stored volume from 0 to 1; absent, damaged or out of range it reads full or clamps.</summary>
    public static float Volume(World world, string key)
    {
        float value = world.Settings.GetFloat(key, DefaultVolume);
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DefaultVolume;
    }

    public static void SetVolume(World world, string key, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DefaultVolume;
        world.Settings.SetFloat(key, value);
        var audio = world.Audio;
        switch (key)
        {
            case SaveKeys.MasterVolume:
                audio.MasterVolume = value;
                break;
            case SaveKeys.EffectsVolume:
                audio.EffectsVolume = value;
                break;
            case SaveKeys.AmbienceVolume:
                audio.AmbienceVolume = value;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(key), key, "Not a volume setting.");
        }
    }

    public static bool Shadows(World world) => world.Settings.GetInt(SaveKeys.ShadowsEnabled) == 1;

    /// <summary>The same switch as the main menu's shadows toggle.</summary>
    public static void SetShadows(World world, bool on)
    {
        world.Settings.SetInt(SaveKeys.ShadowsEnabled, on ? 1 : 0);
        world.Rendering.Shadows = on ? ShadowQuality.All : ShadowQuality.None;
    }

    /// <summary>Stored through <see cref="Screen.FullscreenChanged"/>, so the window's key and the page keep one value.</summary>
    public static void SetFullscreen(World world, bool on) => world.Screen.Fullscreen = on;

    public static TextLanguage Language(World world)
    {
        int stored = world.Settings.GetInt(SaveKeys.Language);
        return Enum.IsDefined((TextLanguage)stored) ? (TextLanguage)stored : TextLanguage.System;
    }

    /// <summary>Stores the language and shows every text in it at once.</summary>
    public static void SetLanguage(World world, TextLanguage language)
    {
        world.Settings.SetInt(SaveKeys.Language, (int)language);
        world.App.LanguageOverride = NameOf(language);
        if (LocalizationManager.instance.Alive())
            LocalizationManager.instance!.Reload();
    }

    /// <summary>The platform's name of a language, or null for the system's.</summary>
    private static string? NameOf(TextLanguage language) => language switch
    {
        TextLanguage.English => "English",
        TextLanguage.Russian => "Russian",
        _ => null,
    };
}
