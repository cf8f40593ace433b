using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Audio;

namespace Nightstep.Game.Player;

/// <summary>The ninja's states that change its look and what the others see: stealth, fire shield, whirlwind, slide.</summary>
public sealed partial class PlayerScript : IFooting
{
    /// <summary>The ninja's feet are on a floor while it runs, not while it slides.</summary>
    bool IFooting.OnFloor => groundedPlayer && !sliding;

    /// <summary>Opacity of the ninja's materials while it hides.</summary>
    const float HiddenAlpha = 0.3f;

    const float HiddenSwordDamage = 200f;
    const float VisibleSwordDamage = 100f;
    const float SlideSpeed = 10f;
    const float SpeedAfterSlide = 7f;

    Nightstep.Engine.Platform.VoiceHandle whirlwindSound;

    /// <summary>Stealth begins: guards are told first, then the ninja turns translucent and moves to the concealed layer.</summary>
    public void Hide()
    {
        OnHide?.Invoke();
        GameAudio.Play(SoundCue.StealthOn);
        isHiding = true;
        hideVFX?.SceneObject.SetActive(true);
        SetSwordDamage(HiddenSwordDamage);
        SetAlpha(HiddenAlpha);
        SceneObject.Layer = ConcealedLayer;
    }

    /// <summary>Stealth ends; the ninja stays concealed while its whirlwind still spins.</summary>
    public void HideEnd()
    {
        OnHideEnd?.Invoke();
        GameAudio.Play(SoundCue.StealthOff);
        isHiding = false;
        SetSwordDamage(VisibleSwordDamage);
        hideVFX?.SceneObject.SetActive(false);
        SetAlpha(1f);
        if (!OnSkill) SceneObject.Layer = VisibleLayer;
    }

    public void Fire()
    {
        fireShield = true;
        fireballObject?.SetActive(true);
        GameAudio.Play(SoundCue.FireShield);
    }

    public void FireEnd()
    {
        fireShield = false;
        fireballObject?.SetActive(false);
    }

    public void StartWhirlwind()
    {
        hpCavnas?.SetActive(false);
        OnSkill = true;
        GameAudio.Stop(whirlwindSound);
        whirlwindSound = GameAudio.PlayLoop(SoundCue.WhirlwindLoop);
        playerModel?.SetActive(false);
        whirlwind?.SetActive(true);
        SceneObject.Layer = ConcealedLayer;
    }

    /// <summary>The whirlwind ends; the ninja stays concealed while it still hides.</summary>
    public void EndWhirlwind()
    {
        hpCavnas?.SetActive(true);
        OnSkill = false;
        GameAudio.Stop(whirlwindSound);
        whirlwindSound = default;
        playerModel?.SetActive(true);
        whirlwind?.SetActive(false);
        if (!isHiding) SceneObject.Layer = VisibleLayer;
    }

    /// <summary>The slide's start event: full slide speed.</summary>
    public void SlideStart() => moveSpeed = SlideSpeed;

    /// <summary>The slide's end event: bullets hit again, and the run keeps the post-slide speed.</summary>
    public void SlideEnd()
    {
        sliding = false;
        moveSpeed = SpeedAfterSlide;
    }

    /// <summary>Sets the alpha of every material of <see cref="renderers"/>, keeping the colour.</summary>
    void SetAlpha(float alpha)
    {
        // A hit's flash lends the body other materials for a moment; the change belongs on its own ones.
        GetComponent<Nightstep.Game.Combat.HitFlash>()?.Stop();
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not { IsDestroyed: false } r) continue;
            var material = r.Material;
            var c = material.Color;
            material.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    void SetSwordDamage(float damage)
    {
        if (sword is not null) sword.Damage = damage;
    }
}
