/*
 * Shows markObj for a time picked by the entering collider's tag, with onMark as the shared flag
 * that holds off further hits until the routine or DIsableMark clears it.
 */
using System.Collections;
using Nightstep.Engine;
using Nightstep.Engine.Scheduling;

namespace Nightstep.Game.Combat;

/// <summary>A marker that flashes when a bullet (0.2 s) or a missile (0.6 s) passes through its trigger volume.</summary>
public sealed class Mark : Behaviour
{
    public static Mark? instance;
    public SceneObject? markObj;
    bool onMark;

    public bool IsFlashing => onMark;

    protected override void OnCreated() => instance = this;

    protected override void OnTriggerEnter(Component other)
    {
        // A hit during a flash is dropped, not queued: a missile arriving 0.1 s into a bullet's
        // flash does not extend it to 0.6 s.
        if (onMark) return;
        if (other.Tag == "Bullet") StartRoutine(Flash(0.2f));
        else if (other.Tag == "Missile") StartRoutine(Flash(0.6f));
    }

    IEnumerator Flash(float seconds)
    {
        onMark = true;
        markObj?.SetActive(true);
        yield return Wait.Seconds(seconds);
        markObj?.SetActive(false);
        onMark = false;
    }

    public void EnableMark() => SceneObject.SetActive(true);

    public void DIsableMark()
    {
        markObj?.SetActive(false);
        SceneObject.SetActive(false);
        // Left set, this would make OnTriggerEnter ignore hits after EnableMark.
        onMark = false;
    }
}
