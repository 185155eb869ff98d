using Shamble.Game.Localisation;
using Shamble.Platform.Core;

namespace Shamble.Game.CameraHud;

/// <summary>
/// A progress bar reading "current / max" under a caption that says what it counts, shown and
/// hidden through its group's opacity.
/// </summary>
public sealed class UICustomProgressBar : Behaviour
{
    public Image? m_lineFill;

    public Text? m_counterText;

    public CanvasGroup? m_group;

    public int minValue;

    public int maxValue;

    /// <summary>Raised on every update at or above the maximum.</summary>
    public event Action? onComplete;

    /// <summary>The line over the bar that names what it counts.</summary>
    public Text? m_captionText;

    public override void Awake()
    {
        if (m_group.Alive())
            m_group!.BlocksRaycasts = false;
        Hide();
    }

    public void Init(int min, int max, int current)
    {
        minValue = min;
        maxValue = max;
        UpdateValue(current);
    }

    /// <summary>Names what the bar counts: the text of <paramref name="key"/> in the game's language.</summary>
    public void Caption(string key)
    {
        if (m_captionText.Alive())
            m_captionText!.Value = LocalizationManager.Text(key);
    }

    public void UpdateValue(int current)
    {
        if (current >= maxValue)
        {
            current = Math.Clamp(current, Math.Min(minValue, maxValue), maxValue);
            onComplete?.Invoke();
        }
        // A bar without a maximum reads full rather than dividing by zero.
        float fill = maxValue > 0 ? (float)current / maxValue : 1f;
        if (m_lineFill.Alive())
            m_lineFill!.FillAmount = fill;
        if (m_counterText.Alive())
            m_counterText!.Value = $"{current} / {maxValue}";
    }

    public void Show()
    {
        if (m_group.Alive())
            m_group!.Alpha = 1f;
    }

    public void Hide()
    {
        if (m_group.Alive())
            m_group!.Alpha = 0f;
    }
}
