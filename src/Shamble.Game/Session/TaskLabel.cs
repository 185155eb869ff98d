/*
 * Each frame Update compares the session's current task and its progress with what it last drew,
 * and touches the text and panel only when they differ.
 */
using System.Globalization;
using Shamble.Game.Horde;
using Shamble.Game.Localisation;
using Shamble.Platform.Core;

namespace Shamble.Game.Session;

/// <summary>The HUD line naming the current task and its progress; rebuilt only when either changes.</summary>
public sealed class TaskLabel : Behaviour
{
    public Text? label;

    /// <summary>The line's backing, hidden while no task is current.</summary>
    public GameObject? panel;

    private LevelRule? _shownRule;
    private int _shownProgress = -1;
    /// <summary>
    /// False at first, so a start without a task still blanks the label and hides the panel once.
    /// </summary>
    private bool _shownNone;

    public override void Update()
    {
        if (!label.Alive())
            return;
        var rule = GameManager.currentRule;
        if (rule == null)
        {
            if (!_shownNone)
            {
                label!.Value = "";
                if (panel.Alive())
                    panel!.SetActive(false);
                _shownNone = true;
                // Forgetting the task makes it redraw, and the panel reappear, even if it returns
                // with unchanged progress.
                _shownRule = null;
            }
            return;
        }
        int progress = Progress(rule);
        if (rule == _shownRule && progress == _shownProgress)
            return;
        _shownRule = rule;
        _shownProgress = progress;
        _shownNone = false;
        if (panel.Alive())
            panel!.SetActive(true);
        // The shown count stops at the goal: progress 7 of 5 reads 5/5.
        label!.Value = LocalizationManager.Text("Hud_Task") + LocalizationManager.Text(rule.tutorialDescriptionKey)
            + "  " + Math.Min(progress, rule.CountToWin).ToString(CultureInfo.InvariantCulture)
            + "/" + rule.CountToWin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A gathering task reads the live squad size, so its number can also fall; without a living
    /// leader it is 0.
    /// </summary>
    private static int Progress(LevelRule rule)
    {
        if (rule.RuleType != RuleType.GatherCrowdZombies)
            return GameManager._requirementCount;
        var leader = PlayerController.Instance;
        return leader.Alive() ? leader!.Minions.Count : 0;
    }
}
