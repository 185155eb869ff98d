using System.Globalization;
using Shamble.Game.Localisation;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>
/// The level list: one numbered button per level reached (the completed ones and the current
/// one, never more than the campaign has; a new game shows level 1 only). It is rebuilt each
/// time the window opens. A level's button shows what that level asks in <see cref="_description"/>.
/// </summary>
public sealed class LevelsController : Behaviour
{
    public MainMenu? _mainMenu;
    public GameObject? _menu;
    public GameObject? _levelsGroup;
    public Template? _levelButtonPrefab;
    public Button? _backButton;
    public LevelRule[] _rules = [];
    public List<GameObject> _buttons = [];
    public bool _isNewGame;

    /// <summary>The line that tells what the chosen level asks.</summary>
    public Text? _description;

    public override void Awake()
    {
        _backButton?.AddListener(OnBackButtonClick);
        _buttons = [];
    }

    public override void OnEnable() => Rebuild();

    public void SetNewGame() => _isNewGame = true;

    public void OnBackButtonClick()
    {
        if (_menu.Alive())
            _menu!.SetActive(true);
        GameObject.SetActive(false);
        _isNewGame = false;
    }

    private void Rebuild()
    {
        int count = _isNewGame ? 0 : World.Settings.GetInt(SaveKeys.LevelsClosedCount);
        for (int i = 0; i < _buttons.Count; i++)
            Destroy(_buttons[i]);
        _buttons.Clear();
        if (_description.Alive())
            _description!.Value = "";
        if (_levelButtonPrefab == null || !_levelsGroup.Alive())
            return;
        for (int i = 0; i <= count && i < _rules.Length; i++)
        {
            var button = World.Instantiate(_levelButtonPrefab, _levelsGroup!.Transform);
            _buttons.Add(button);
            var label = button.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null)
                label.Value = _buttons.Count.ToString(CultureInfo.InvariantCulture);
            var rule = _rules[i];
            button.GetComponentInChildren<Button>(includeInactive: true)?.AddListener(() => Describe(rule));
        }
    }

    private void Describe(LevelRule rule)
    {
        if (_description.Alive())
            _description!.Value = LocalizationManager.Text(rule.tutorialDescriptionKey);
    }
}
