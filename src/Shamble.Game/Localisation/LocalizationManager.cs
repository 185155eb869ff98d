using System.Text.Json;
using Shamble.Platform.Core;

namespace Shamble.Game.Localisation;

/// <summary>
/// The table of localised texts in the device's language (Russian, else English). One manager
/// lives across scene loads; a second one destroys itself. Lookups never fail: a missing table
/// or key reads "LoadDataError".
/// </summary>
public sealed class LocalizationManager : Behaviour
{
    public const string MissingText = "LoadDataError";

    public static LocalizationManager? instance
    {
        get => Session.GameSession.Current.Localization;
        set => Session.GameSession.Current.Localization = value;
    }

    /// <summary>The Russian document's text.</summary>
    public string? libRU;

    /// <summary>The English document's text.</summary>
    public string? libEN;

    public Dictionary<string, string>? localizedText;

    public bool isReady;

    /// <summary>The text of <paramref name="key"/> from the live manager, or the fallback text.</summary>
    public static string Text(string key) => instance.Alive() ? instance!.GetLocalizetedValue(key) : MissingText;

    public override void Awake()
    {
        if (instance.Alive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        World.Scenes.DontDestroyOnLoad(GameObject);
        World.App.Texts = key => localizedText != null && localizedText.TryGetValue(key, out var text) ? text : null;
    }

    /// <summary>Raised after the texts have been loaded again in another language.</summary>
    public event Action? LanguageChanged;

    public override void Start()
    {
        if (instance != this)
            return;
        LoadLocalizatedText(World.App.SystemLanguage == "Russian" ? libRU : libEN);
    }

    /// <summary>Loads the texts again in the language the game now speaks, and tells the labels.</summary>
    public void Reload()
    {
        LoadLocalizatedText(World.App.SystemLanguage == "Russian" ? libRU : libEN);
        LanguageChanged?.Invoke();
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            World.App.Texts = null;
        }
    }

    public string GetLocalizetedValue(string key)
    {
        if (localizedText != null && localizedText.TryGetValue(key, out var value))
            return value;
        return MissingText;
    }

    public bool GetIsReady() => isReady;

    /// <summary>Loads one document. A broken document loads nothing; a repeated key stops the loading there.</summary>
    private void LoadLocalizatedText(string? lib)
    {
        localizedText = new Dictionary<string, string>(StringComparer.Ordinal);
        LocalizationData? data;
        try
        {
            data = JsonSerializer.Deserialize<LocalizationData>(lib ?? "");
        }
        catch (JsonException e)
        {
            World.Log.Error($"Localisation document is not valid: {e.Message}");
            return;
        }
        if (data?.items == null)
        {
            World.Log.Error("Localisation document has no items.");
            return;
        }
        foreach (var item in data.items)
        {
            if (item == null || !localizedText.TryAdd(item.key ?? "", item.value ?? ""))
            {
                World.Log.Error($"Localisation document repeats the key '{item?.key}'; the texts after it are not loaded.");
                return;
            }
        }
        isReady = true;
    }
}
