using Nightstep.Engine.Platform;
using Nightstep.Engine.Tweening;
using Nightstep.Engine.UI;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using StandardAssets;

namespace Nightstep.Game.Level;

/// <summary>
/// The referee of one attempt at a level: counts the living opponents and declares the win at zero,
/// relays the ninja's death, credits coins and gems (saved at once) and animates their counters, shows a
/// praise text at each kill, re-arms the haptic gate, marks tutorial steps on a win, and reports the start
/// and end of the level to analytics and to the publisher's level progression.
/// </summary>
public partial class GameManager : Behaviour
{
    public static GameManager? instance;

    public SceneObject? powerupMenu;
    public SceneObject? joystick;
    public List<SceneObject> enemies = [];
    public int enemyCount;
    public List<string> feedbackTexts = [];
    public Transform? indicatorPos;
    public static Action? OnPlayerDied;
    public Text? enemyCountTxt;
    public Text? moneyText;
    public Text? earnedMoneyText;

    /// <summary>The coins earned, as the lose panel shows them (the win panel's is <see cref="earnedMoneyText"/>).</summary>
    public Text? loseEarnedMoneyText;
    public Text? gemsText;
    public Text? earnedGemsText;

    /// <summary>The gems earned, as the lose panel shows them (the win panel's is <see cref="earnedGemsText"/>).</summary>
    public Text? loseEarnedGemsText;
    int money;
    int earnedMoney;
    int gems;
    int earnedGems;
    float hapticTime;

    /// <summary>The haptic gate, kept by the framework (<see cref="SA.PlayHaptic"/> spends it on each pulse); re-armed here after 0.1 s.</summary>
    public static bool canPlayHaptic
    {
        get => SA.canPlayHaptic;
        set => SA.canPlayHaptic = value;
    }

    ILevelProgression? levelEvent;
    readonly Random random = Runtime.Current.NewRandom();
    readonly Action<int> showMoney;
    readonly Action<int> showGems;
    readonly Action gameStart;
    readonly Action<bool> gameEnd;

    public GameManager()
    {
        gameStart = GameStart;
        gameEnd = GameEnd;
        showMoney = v => { if (moneyText is not null) moneyText.Value = NumberText.Of(v); };
        showGems = v => { if (gemsText is not null) gemsText.Value = NumberText.Of(v); };
    }

    protected override void OnCreated() => instance = this;

    protected override void OnStart()
    {
        SA.onStart += gameStart;
        SA.onEnd += gameEnd;
        UpdateMoneyText();
        UpdateGemsText();
    }

    // A scene left by any other way than a reload must not leave its manager answering the next game.
    protected override void OnDestroyed()
    {
        SA.onStart -= gameStart;
        SA.onEnd -= gameEnd;
    }

    protected override void OnFrame() => CheckHaptic();

    // ---- opponents ----

    public void EnemySpawn(SceneObject enemy)
    {
        enemies.Add(enemy);
        enemyCount++;
        UpdateEnemyText();
    }

    public void EnemyDied(SceneObject enemy)
    {
        enemies.Remove(enemy);
        enemyCount--;
        UpdateEnemyText();
        KillText();
        if (enemyCount == 0) SA.EndGame(true, 2, false, true);
    }

    public void PlayerDied()
    {
        powerupMenu?.SetActive(false);
        OnPlayerDied?.Invoke();
    }

    // ---- money and gems ----

    public void EarnMoney(int amount)
    {
        money = SA.SaveData.coins;
        earnedMoney += amount;
        SA.SaveData.coins = SaveLimits.Add(SA.SaveData.coins, amount);
        SA.Save();
        UpdateMoneyText();
    }

    public void EarnGems(int amount)
    {
        gems = SA.SaveData.gems;
        earnedGems += amount;
        SA.SaveData.gems = SaveLimits.Add(SA.SaveData.gems, amount);
        SA.Save();
        UpdateGemsText();
    }

    public int getEarnedGems() => earnedGems;

    /// <summary>Coins earned in this attempt.</summary>
    public int EarnedMoney => earnedMoney;

    public void UpdateMoneyText()
    {
        Tween.Counter(money, SA.SaveData.coins, 1f, showMoney).SetLink(this);
        if (earnedMoneyText is not null) earnedMoneyText.Value = NumberText.Of(earnedMoney);
        if (loseEarnedMoneyText is not null) loseEarnedMoneyText.Value = NumberText.Of(earnedMoney);
    }

    public void UpdateGemsText()
    {
        Tween.Counter(gems, SA.SaveData.gems, 1f, showGems).SetLink(this);
        if (earnedGemsText is not null) earnedGemsText.Value = NumberText.Of(earnedGems);
        if (loseEarnedGemsText is not null) loseEarnedGemsText.Value = NumberText.Of(earnedGems);
    }

    public void UpdateEnemyText()
    {
        if (enemyCountTxt is not null) enemyCountTxt.Value = NumberText.Of(enemyCount);
    }

    public void KillText()
    {
        if (feedbackTexts.Count == 0)
        {
            Log.Warning("GameManager has no praise texts to show.", SceneObject);
            return;
        }
        var text = feedbackTexts[random.Next(0, feedbackTexts.Count)];
        var at = indicatorPos?.Position ?? Transform.Position;
        DamageIndicator.scr?.Show(at, text, DamageIndicator.ColorType.White, false);
    }

    void CheckHaptic()
    {
        if (canPlayHaptic) return;
        hapticTime += Clock.DeltaTime;
        if (hapticTime >= 0.1f)
        {
            canPlayHaptic = true;
            hapticTime = 0f;
        }
    }

    // ---- game start and end ----

    void GameStart() => EventLevelStart();

    void GameEnd(bool win)
    {
        if (win) CheckTutorial();
        joystick?.SetActive(false);
        powerupMenu?.SetActive(false);
        SwitchToPlayer();
        StopNinja();
        EventLevelEnd(win);
    }

    /// <summary>Puts the camera back on the ninja.</summary>
    public void SwitchToPlayer() => SwitchCameraToPlayer();

    /// <summary>Stops the ninja for good: no motion, idle pose, controller switched off.</summary>
    partial void StopNinja();

    partial void SwitchCameraToPlayer();

    void CheckTutorial()
    {
        var save = SA.SaveData;
        if (save.level == 1)
        {
            save.dragTutorial = 1;
            SA.Save();
        }
        if (save.level == 1)
        {
            save.stealthTutorial = 1;
            SA.Save();
        }
        if (save.level == 2)
        {
            save.whirlwindTutorial = 1;
            SA.Save();
        }
        if (save.level == 3)
        {
            save.fireTutorial = 1;
            SA.Save();
        }
        if (save.level == 4)
        {
            save.shurikenTutorial = 1;
            SA.Save();
        }
    }

    // ---- analytics ----

    static LevelSpawnManager? Levels => LevelSpawnManager.scr;

    /// <summary>The payload of the level's events, filled afresh for each (the event script keeps none of it).</summary>
    readonly OrderedDictionary<string, object?> eventPayload = new(10);

    OrderedDictionary<string, object?> FreshPayload()
    {
        eventPayload.Clear();
        return eventPayload;
    }

    void EventLevelStart()
    {
        var payload = FreshPayload();
        payload["level_number"] = Levels?.levelNumber ?? 0;
        payload["level_name"] = Levels?.levelName ?? 0;
        payload["level_count"] = SA.SaveData.levelStarts = SaveLimits.Add(SA.SaveData.levelStarts, 1);
        payload["level_loop"] = (Levels?.loops ?? 0) + 1;
        payload["level_random"] = "False";
        payload["level_type"] = "normal";
        EventScript.LevelStart(payload);
        EventScript.LevelStart("levelStart_" + (Levels?.levelNumber ?? 0).ToString("D4", System.Globalization.CultureInfo.InvariantCulture));
        levelEvent = PlatformServices.Sdk.LevelProgression(SA.GetLevel() + 1);
        levelEvent.Start();
    }

    void EventLevelEnd(bool win)
    {
        var payload = FreshPayload();
        payload["level_number"] = Levels?.levelNumber ?? 0;
        payload["level_name"] = Levels?.levelName ?? 0;
        payload["level_count"] = SA.SaveData.levelStarts;
        payload["level_loop"] = (Levels?.loops ?? 0) + 1;
        payload["result"] = win ? "win" : "lose";
        payload["continue"] = 0;
        payload["level_random"] = "False";
        payload["level_type"] = "normal";
        payload["progress"] = 100;
        EventScript.LevelEnd(payload);
        EventScript.LevelEnd(Levels?.levelNumber ?? 0, win);
        if (win) levelEvent?.Complete();
        else levelEvent?.Fail();
    }

    public void EventTutorial(string step)
    {
        var payload = FreshPayload();
        payload["level_number"] = Levels?.levelNumber ?? 0;
        payload["step_name"] = step;
        EventScript.CustomEvent("tutorial", payload);
        EventScript.CustomEvent("tutorial");
    }
}
