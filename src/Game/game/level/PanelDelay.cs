using Nightstep.Engine;

namespace Nightstep.Game.Level;

/// <summary>
/// Reveals an end-of-level panel's parts one after another the first time the panel is shown, on game time:
/// the headline at 0.2 s, the coin reward at 0.4 s, the gem reward at 0.5 s (only when gems were earned in
/// this attempt) and the button at 1 s. All four start hidden.
/// </summary>
public sealed class PanelDelay : Behaviour
{
    public const float TextDelay = 0.2f;
    public const float RewardDelay = 0.4f;
    public const float GemsDelay = 0.5f;
    public const float ButtonDelay = 1f;

    /// <summary>The panel's headline.</summary>
    public SceneObject? Text;

    /// <summary>The coin reward line (optional).</summary>
    public SceneObject? reward;
    public SceneObject? continueButton;

    /// <summary>The gem reward line; needed whenever <see cref="reward"/> is set.</summary>
    public SceneObject? rewardGems;

    bool scheduled;

    // Made once, with the panel: method groups would make four delegates when the panel first opens.
    readonly Action turnOnText, turnOnReward, turnOnReward2, turnOnButton;

    public PanelDelay()
    {
        turnOnText = TurnOnText;
        turnOnReward = TurnOnReward;
        turnOnReward2 = TurnOnReward2;
        turnOnButton = TurnOnButton;
    }

    protected override void OnEnabled()
    {
        if (scheduled) return;
        scheduled = true;
        if (reward is not null && rewardGems is null)
            Log.Warning($"PanelDelay on '{SceneObject.HierarchyPath}' has a reward line but no gem line; gems will not show.", SceneObject);
        Invoke(turnOnText, TextDelay);
        Invoke(turnOnReward, RewardDelay);
        Invoke(turnOnReward2, GemsDelay);
        Invoke(turnOnButton, ButtonDelay);
    }

    public void TurnOnText() => Text?.SetActive(true);

    public void TurnOnReward() => reward?.SetActive(true);

    public void TurnOnReward2()
    {
        if (reward is not null && GameManager.instance is { } manager && manager.getEarnedGems() != 0) rewardGems?.SetActive(true);
    }

    public void TurnOnButton() => continueButton?.SetActive(true);
}
