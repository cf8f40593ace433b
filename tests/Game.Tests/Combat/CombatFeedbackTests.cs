/*
 * Checks the feedback that combat gives: pooled particle effects, floating texts, the flash of a
 * mark and the column of timers. The two helpers build a particle manager or a text indicator from
 * small templates. The tests using them step the host once before the first effect or text, then
 * look straight into the component's pool or slots. Timed behaviour is checked by stepping the
 * host to just before and just after the expected moment.
 */
using System.Numerics;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;
using Nightstep.Engine;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Tests.Combat;

public class CombatFeedbackTests : FrameworkFixture
{
    static readonly Template Puff = new("Puff", root => root.AddComponent<ParticleEffect>());

    /// <summary>
    /// Splash sits at index 0 and dust at index 1, and the tests read the pools by those positions.
    /// The argument sizes the splash pool; dust stays at 4, which the dust test relies on.
    /// </summary>
    ParticleManager MakeParticles(int poolCount) => Host.Build(() =>
        new SceneObject("Particles").AddComponent<ParticleManager>(m => m.particleClasses =
        [
            new ParticleManager.ParticleClass { particleType = ParticleManager.ParticleType.splash, particleTemplate = Puff, poolCount = poolCount },
            new ParticleManager.ParticleClass { particleType = ParticleManager.ParticleType.dust, particleTemplate = Puff, poolCount = 4 },
        ]));

    [Fact]
    public void Pools_are_made_at_start_and_cycled_in_order()
    {
        var manager = MakeParticles(poolCount: 2);
        Host.Step();
        var pool = manager.particleClasses[0].particles;
        Assert.Equal(2, pool.Count);

        var used = new List<ParticleEffect>();
        for (var i = 0; i < 3; i++)
        {
            // Each play gets its own X (1, 2, 3), so the effect just played can be found by
            // position. Starting at 1 keeps an effect still at the origin from matching.
            manager.PlayParticle(ParticleManager.ParticleType.splash, new Vector3(i + 1, 0, 0));
            used.Add(pool.Single(p => p.Transform.Position.X == i + 1));
        }
        // With two effects and three plays, the third play wraps round to the first effect and
        // moves it from X 1 to X 3.
        Assert.Equal([pool[0], pool[1], pool[0]], used);
        Assert.True(pool[0].IsPlaying);
    }

    [Fact]
    public void Dust_puffs_land_beside_and_above_the_point_never_below_or_to_the_positive_side()
    {
        var manager = MakeParticles(poolCount: 1);
        Host.Step();
        var point = new Vector3(3, 2, 0);
        for (var i = 0; i < 40; i++)
        {
            manager.PlayParticle(ParticleManager.ParticleType.dust, point, new Vector3(0.5f));
            // Forty plays go ten times round the four dust effects, so i % 4 picks the one just
            // played.
            var puff = manager.particleClasses[1].particles[i % 4];
            var d = puff.Transform.Position - point;
            Assert.InRange(d.X, -1f, 0f);
            Assert.InRange(d.Z, -1f, 0f);
            Assert.InRange(d.Y, 0f, 1f);
            // Sideways the offset is exactly 0 or -1, nothing between; the whole-number point
            // keeps the subtraction exact. The height may fall anywhere from 0 to 1.
            Assert.True(d.X is 0f or -1f && d.Z is 0f or -1f);
            Assert.Equal(new Vector3(0.5f), puff.Transform.LocalScale);
        }
    }

    /// <summary>
    /// Both pairs of curves get the same move and scale, so how long a text lasts does not depend
    /// on which pair it plays.
    /// </summary>
    DamageIndicator MakeIndicator(AnimationCurve move, AnimationCurve scale)
    {
        var textTemplate = new Template("FloatingText", root =>
        {
            root.AddComponent<DamageTextScript>();
            new SceneObject("Label", root.Transform).AddComponent<Text>();
        });
        return Host.Build(() => new SceneObject("Indicator").AddComponent<DamageIndicator>(d =>
        {
            d.prefText = textTemplate;
            d.moveCurve = move;
            d.scaleCurve = scale;
            d.moveCurve2 = move;
            d.scaleCurve2 = scale;
            d.colors = [new DamageIndicator.ColorClass { colorType = DamageIndicator.ColorType.White, color = Color.White }];
        }));
    }

    [Fact]
    public void A_text_shows_until_both_curves_have_ended()
    {
        // The move ends at 1 s and the scale at 1.5 s, so the later curve has to decide when the
        // text goes.
        var indicator = MakeIndicator(AnimationCurve.Linear(0, 0, 1, 2), AnimationCurve.Linear(0, 1, 1.5f, 0));
        Host.Step();
        indicator.Show(Vector3.Zero, "GREAT!", DamageIndicator.ColorType.White, true);
        var slot = indicator.damageTexts[0];
        Assert.True(slot.SceneObject.ActiveSelf);
        Assert.Equal("GREAT!", slot.ShownText);

        // 1.45 s is past the end of the move but short of the end of the scale; the next 0.1 s
        // passes 1.5 s.
        Host.StepSeconds(1.45f);
        Assert.True(slot.IsShowing);
        Host.StepSeconds(0.1f);
        Assert.False(slot.IsShowing);
        Assert.False(slot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_eleventh_text_takes_over_the_first_slot_and_restarts_it()
    {
        var indicator = MakeIndicator(AnimationCurve.Linear(0, 0, 1, 2), AnimationCurve.Linear(0, 1, 1, 1));
        Host.Step();
        // Ten texts fill the ten slots, so the next one has to reuse slot 0 while its text is
        // still showing at 0.8 s of 1 s.
        for (var i = 0; i < 10; i++) indicator.Show(Vector3.Zero, $"t{i}", DamageIndicator.ColorType.White, false);
        Host.StepSeconds(0.8f);
        indicator.Show(Vector3.Zero, "t10", DamageIndicator.ColorType.White, false);

        Assert.Equal("t10", indicator.damageTexts[0].ShownText);
        // Slot 1 is now 1.3 s old and has ended, while slot 0 is 0.5 s into its new text. Without
        // a restart, slot 0 would have ended too.
        Host.StepSeconds(0.5f);
        Assert.True(indicator.damageTexts[0].IsShowing);
        Assert.False(indicator.damageTexts[1].IsShowing);
    }

    /// <summary>
    /// An empty component to pass as the other side of a trigger; the tag on its object tells a
    /// bullet from a missile.
    /// </summary>
    sealed class Projectile : Component;

    [Fact]
    public void A_mark_flash_is_not_extended_and_a_missile_flashes_longer()
    {
        var light = new SceneObject("light");
        var mark = new SceneObject("Mark").AddComponent<Mark>(m => m.markObj = light);
        var bullet = new SceneObject("b") { Tag = "Bullet" }.AddComponent<Projectile>();
        var missile = new SceneObject("m") { Tag = "Missile" }.AddComponent<Projectile>();

        Nightstep.Engine.Hosting.GameHost.SendTriggerEnter(mark, bullet);
        Host.StepSeconds(0.1f);
        Nightstep.Engine.Hosting.GameHost.SendTriggerEnter(mark, bullet);
        // This is 0.25 s after the first hit but 0.15 s after the second, so the light going out
        // here shows that the second hit bought no extra time.
        Host.StepSeconds(0.15f);
        Assert.False(light.ActiveSelf);

        Nightstep.Engine.Hosting.GameHost.SendTriggerEnter(mark, missile);
        // A missile's flash is still lit at 0.5 s, when a bullet's would be over, and is out by
        // 0.65 s.
        Host.StepSeconds(0.5f);
        Assert.True(light.ActiveSelf);
        Host.StepSeconds(0.15f);
        Assert.False(light.ActiveSelf);
    }

    [Fact]
    public void Visible_timers_stack_in_one_column_without_gaps()
    {
        var entries = Enumerable.Range(0, 3).Select(i => RectTransform.Create($"timer{i}", null).SceneObject).ToList();
        var list = new SceneObject("List").AddComponent<ListPosition>(l => l.list = entries);
        // A hidden timer takes up no row, so the third entry moves up to 75, the second row's
        // place, instead of 150.
        entries[1].SetActive(false);
        list.UpdateList();
        Assert.Equal(new Vector2(0, 0), entries[0].GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Vector2(0, 75), entries[2].GetComponent<RectTransform>()!.AnchoredPosition);

        entries[1].SetActive(true);
        list.UpdateList();
        Assert.Equal([0f, 75f, 150f], entries.Select(e => e.GetComponent<RectTransform>()!.AnchoredPosition.Y));
    }
}
