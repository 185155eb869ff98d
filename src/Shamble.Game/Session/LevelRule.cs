namespace Shamble.Game.Session;

/// <summary>One level of the campaign: a task, its goal and the action that runs with it.</summary>
public sealed class LevelRule
{
    /// <summary>Localisation key of the task's description, shown by the task dialog.</summary>
    public string tutorialDescriptionKey;

    private int _countToWin;

    private RuleType _ruleType;

    /// <summary>The task dialog shows its next button for this task.</summary>
    public bool needButton;

    public RuleActions? ruleAction;

    public LevelRule(string tutorialDescriptionKey, RuleType ruleType, int countToWin, bool needButton = false, RuleActions? ruleAction = null)
    {
        this.tutorialDescriptionKey = tutorialDescriptionKey;
        _ruleType = ruleType;
        _countToWin = countToWin;
        this.needButton = needButton;
        this.ruleAction = ruleAction;
    }

    /// <summary>Progress at or above this completes the task.</summary>
    public int CountToWin => _countToWin;

    public RuleType RuleType => _ruleType;

    public override string ToString() => $"{_ruleType} {_countToWin} ({tutorialDescriptionKey})";
}
