using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Level;

/// <summary>
/// Teaches the first five levels one step each: moving by dragging (saved level 0), stealth (1), the
/// whirlwind (2), the fire shield (3) and the shuriken with its teleport (4). An ability's control stays
/// hidden in the levels before its own; in its level it comes back with a pointing hand and a caption when
/// play begins, and its first use swaps the caption for a one-line explanation and saves the step at once.
/// The abilities call their hooks on every use; each hook does nothing once its step is done, so a level
/// replayed after its step shows no hint. All progress lives in the save record: every level reloads the
/// scene, and the manager keeps nothing of its own between levels.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public const string StealthWaiting = "ACTIVATE STEALTH MODE";
    public const string StealthDone = "IN STEALTH MODE ENEMIES CAN'T SEE YOU";
    public const string WhirlwindWaiting = "ACTIVATE WHIRLWIND MODE";
    public const string WhirlwindDone = "ENEMIES CAN GET CAUGHT IN WHIRLWIND";
    public const string FireWaiting = "ACTIVATE FIRE SHIELD";
    public const string FireDone = "FIRE SHIELD DEALS DAMAGE CLOSE ENEMIES";
    public const string ShurikenWaiting = "THROW A SHURIKEN";
    public const string ShurikenThrown = "TAP AGAIN AND TELEPORT";

    /// <summary>How long the drag hint and an explanation stay up, in game seconds.</summary>
    public const float HintSeconds = 3f;

    public static TutorialManager? Instance;

    public SceneObject? shurikenObj;
    public SceneObject? stealthObj;
    public SceneObject? whirlwindObj;
    public SceneObject? shieldObj;
    public SceneObject? shurikenDrag;
    public SceneObject? dragToMove;
    public SceneObject? shurikenHand;
    public SceneObject? stealthHand;
    public SceneObject? whirlHand;
    public SceneObject? shieldHand;
    public Text? tutorialText;

    static SaveData Save => SA.SaveData;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Hides the controls of the steps not reached yet (each bound is one level past its step's level).</summary>
    protected override void OnStart()
    {
        var s = Save;
        if (s.tutorialEnd == 1) return;
        if (s.shurikenTutorial == 0 && s.level <= 5) shurikenObj?.SetActive(false);
        if (s.stealthTutorial == 0 && s.level <= 2) stealthObj?.SetActive(false);
        if (s.whirlwindTutorial == 0 && s.level <= 3) whirlwindObj?.SetActive(false);
        if (s.fireTutorial == 0 && s.level <= 4) shieldObj?.SetActive(false);
    }

    /// <summary>Picks and begins the step of the saved level; called once when play begins.</summary>
    public void CheckTutorialStart()
    {
        var s = Save;
        if (s.dragTutorial == 0 && s.level == 0)
        {
            DragStart();
            Log.Info("1");
        }
        else if (s.stealthTutorial == 0 && s.level == 1)
        {
            StealthStart();
            Log.Info("2");
        }
        else if (s.whirlwindTutorial == 0 && s.level == 2)
        {
            WhirlwindStart();
            Log.Info("3");
        }
        else if (s.fireTutorial == 0 && s.level == 3)
        {
            FireStart();
            Log.Info("4");
        }
        else if (s.shurikenTutorial == 0 && s.level == 4)
        {
            ShurikenStart();
            Log.Info("5");
        }
    }

    // ---- moving ----

    void DragStart()
    {
        if (Save.dragTutorial == 1) return;
        dragToMove?.SetActive(true);
        Invoke(DragEnd, HintSeconds);
    }

    void DragEnd()
    {
        if (Save.dragTutorial == 1) return;
        dragToMove?.SetActive(false);
        Save.dragTutorial = 1;
        SA.Save();
    }

    // ---- stealth ----

    public void StealthStart()
    {
        if (Save.stealthTutorial == 1) return;
        Log.Info("stealth start");
        stealthObj?.SetActive(true);
        stealthHand?.SetActive(true);
        Caption(StealthWaiting);
    }

    public void StealthEnd()
    {
        if (Save.stealthTutorial == 1) return;
        Save.stealthTutorial = 1;
        SA.Save();
        stealthHand?.SetActive(false);
        Explain(StealthDone);
    }

    // ---- whirlwind ----

    public void WhirlwindStart()
    {
        if (Save.whirlwindTutorial == 1) return;
        Log.Info("wh start");
        whirlwindObj?.SetActive(true);
        whirlHand?.SetActive(true);
        Caption(WhirlwindWaiting);
    }

    public void WhirlwindStop()
    {
        if (Save.whirlwindTutorial == 1) return;
        Save.whirlwindTutorial = 1;
        SA.Save();
        whirlHand?.SetActive(false);
        Explain(WhirlwindDone);
    }

    // ---- fire shield ----

    public void FireStart()
    {
        if (Save.fireTutorial == 1) return;
        Log.Info("fire start");
        shieldObj?.SetActive(true);
        shieldHand?.SetActive(true);
        if (tutorialText is not null) tutorialText.Transform.LocalPosition = new Vector3(0f, -150f, 0f);
        Caption(FireWaiting);
    }

    public void FireEnd()
    {
        if (Save.fireTutorial == 1) return;
        Save.fireTutorial = 1;
        SA.Save();
        shieldHand?.SetActive(false);
        Explain(FireDone);
    }

    // ---- shuriken and teleport ----

    public void ShurikenStart()
    {
        if (Save.shurikenTutorial == 1) return;
        Log.Info("shu start");
        shurikenObj?.SetActive(true);
        shurikenHand?.SetActive(true);
        if (tutorialText is not null) tutorialText.Transform.LocalPosition = new Vector3(0f, -130f, 0f);
        Caption(ShurikenWaiting);
    }

    /// <summary>The aim control was pressed: the drag hint replaces the hand.</summary>
    public void ShurikenDrag()
    {
        if (Save.shurikenTutorial == 1) return;
        shurikenDrag?.SetActive(true);
        shurikenHand?.SetActive(false);
    }

    public void ShurikenDragEnd() => shurikenDrag?.SetActive(false);

    /// <summary>A shuriken was thrown: ask for the teleport.</summary>
    public void ShurikenEnd()
    {
        if (Save.shurikenTutorial == 1) return;
        ShurikenDragEnd();
        shurikenHand?.SetActive(true);
        Caption(ShurikenThrown);
    }

    /// <summary>The ninja teleported to its shuriken: the last step, and the whole tutorial, are done.</summary>
    public void ShurikenEnd2()
    {
        if (Save.shurikenTutorial == 1) return;
        Save.shurikenTutorial = 1;
        Save.tutorialEnd = 1;
        SA.Save();
        shurikenHand?.SetActive(false);
        tutorialText?.SceneObject.SetActive(false);
    }

    // ---- caption ----

    public void DisableText() => tutorialText?.SceneObject.SetActive(false);

    void Caption(string text)
    {
        if (tutorialText is not null) tutorialText.Value = text;
    }

    void Explain(string text)
    {
        Caption(text);
        Invoke(DisableText, HintSeconds);
    }
}
