using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Game.Abilities;
using Nightstep.Game.Combat;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Abilities;

/// <summary>
/// The shipped game played headless from the menu with a chosen saved level and tutorial flags, and the
/// ability buttons, handlers and power-up timers it builds.
/// </summary>
public abstract class AbilityGame : FrameworkFixture
{
    protected AbilityGame() => UseShippedContent();

    public override void Dispose()
    {
        ControlBindings.ResetToDefaults();
        base.Dispose();
    }

    public enum Ability { Stealth, Whirlwind, FireShield }

    protected static readonly Key[] Keys = [Key.Q, Key.E, Key.F];

    protected static PlayerScript Ninja => PlayerScript.Instance!;

    protected static DamageHandler NinjaHealth => Ninja.GetComponent<DamageHandler>()!;

    /// <summary>Every tutorial step done, as for a player past the teaching levels.</summary>
    protected static void TutorialFinished(SaveData s)
    {
        s.dragTutorial = s.stealthTutorial = s.whirlwindTutorial = s.fireTutorial = s.shurikenTutorial = 1;
        s.tutorialEnd = 1;
    }

    /// <summary>The game scene built for saved level <paramref name="savedLevel"/> with the save record as <paramref name="save"/> leaves it, at its menu.</summary>
    protected void OpenLevel(int savedLevel, Action<SaveData>? save = null)
    {
        StartToMenu();
        SA.SaveData.level = savedLevel;
        save?.Invoke(SA.SaveData);
        SA.ReloadScene(1);
        Assert.True(Host.StepUntil(() => PanelManager.manager?.Find(PanelType.menu)?.SceneObject.ActiveInHierarchy == true && LevelSpawnManager.currentLevel is not null, 5f));
        Host.StepSeconds(0.5f);
    }

    /// <summary>Opens the level and starts play from the menu.</summary>
    protected void PlayLevel(int savedLevel, Action<SaveData>? save = null)
    {
        OpenLevel(savedLevel, save);
        Host.TapKey(Key.Enter);
        Assert.True(SA.IsGame, "the menu's start did not start a level");
    }

    protected TimedAbilityHandler Handler(Ability ability) => ability switch
    {
        Ability.Stealth => Single<StealthHandler>(),
        Ability.Whirlwind => Single<WhirlwindHandler>(),
        _ => Single<FireballHandler>(),
    };

    protected AbilityButton Button(Ability ability)
    {
        var handler = Handler(ability);
        return All<AbilityButton>().Single(b => b.handler == handler);
    }

    /// <summary>Whether the ability's effect is on the ninja now.</summary>
    protected static bool EffectOn(Ability ability) => ability switch
    {
        Ability.Stealth => Ninja.isHiding,
        Ability.Whirlwind => Ninja.OnSkill,
        _ => Ninja.fireShield,
    };

    T Single<T>() where T : class => Assert.Single(All<T>());

    protected static void SetSavedFlag(SaveData s, Ability ability, int value)
    {
        switch (ability)
        {
            case Ability.Stealth: s.stealthTutorial = value; break;
            case Ability.Whirlwind: s.whirlwindTutorial = value; break;
            default: s.fireTutorial = value; break;
        }
    }

    protected SaveData SavedOnDisk()
    {
        using var file = File.OpenRead(SavePath);
        return SaveFile.Read(file);
    }

    /// <summary>The guards of the level that still stand.</summary>
    protected static List<AIController> LivingGuards() =>
        GameManager.instance!.enemies.Where(g => !g.IsDestroyed && g.ActiveInHierarchy).Select(g => g.GetComponent<AIController>()!).ToList();
}
