/*
 * Times frames of the engine with many tweens or animated characters alive, through two entry
 * points that print their results and return 0. A case creates a GameHost, fills it with objects,
 * then hands Measure a lambda that drives the inputs and steps the host once. Nothing passes the
 * host to the objects or tweens, so they have to be created while their host is the live one. The
 * animator run uses a small synthetic character first, then the game's own guard rig. The
 * synthetic one hangs together by strings: bone paths, parameter names and the event name must
 * match between clips, controller and skeleton.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Tweening;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Bench;

/// <summary>What tweens and animators cost per frame, and whether they allocate, at sizes beyond what a level holds.</summary>
static class AnimationBench
{
    public static int RunTweens(string[] args)
    {
        Console.WriteLine("tweens: one runtime frame (1/60 s) with running tweens, after warm-up");
        using (var host = new GameHost())
        {
            var sink = 0f;
            // One delegate serves all 1,000 number tweens, so the setup makes no closure per
            // tween. Endless loops keep the number of running tweens at 2,000 throughout the
            // measurement.
            Action<float> set = v => sink = v;
            for (var i = 0; i < 1_000; i++)
            {
                var obj = new SceneObject($"o{i}");
                Tween.Move(obj.Transform, new Vector3(i, 1, 0), 2f).SetLoops(-1, LoopType.Yoyo);
                Tween.FromTo(set, 0f, 1f, 1f).SetLoops(-1).SetEase(Ease.InOutCubic);
            }
            Measure.Print("2,000 tweens (moves and numbers)", Measure.Run(() => host.Step(), 600, 5_000));
        }
        using (var host = new GameHost())
        {
            for (var i = 0; i < 200; i++)
            {
                var obj = new SceneObject($"o{i}");
                // The joined rotation runs beside the move, so a pass lasts 0.1 + 0.4 + 0.2 = 0.7
                // s, or 42 frames, before it restarts.
                Tween.Sequence()
                    .AppendInterval(0.1f)
                    .Append(Tween.Move(obj.Transform, new Vector3(i, 2, 0), 0.4f).SetEase(Ease.InCubic))
                    .Join(Tween.Rotate(obj.Transform, new Vector3(0, 0, 90), 0.4f))
                    .Append(Tween.Scale(obj.Transform, 2f, 0.2f))
                    .SetLoops(-1, LoopType.Restart);
            }
            Measure.Print("200 looping sequences of 3 tweens", Measure.Run(() => host.Step(), 600, 5_000));
        }
        using (var host = new GameHost())
        {
            var obj = new SceneObject("mover");
            var made = 0;
            // Ten short tweens made every frame: creation from the pool plus their running.
            Measure.Print("10 tweens made a frame, 0.1 s each", Measure.Run(() =>
            {
                // At 0.1 s a tween lives about 6 frames, so roughly 60 overlap on this one
                // transform once warmed up. The target x cycles through 0 to 6.
                for (var i = 0; i < 10; i++) Tween.Move(obj.Transform, new Vector3(made++ % 7, 0, 0), 0.1f);
                host.Step();
            }, 600, 5_000));
        }
        return 0;
    }

    public static int RunAnimators(string[] args)
    {
        Console.WriteLine("animators: one runtime frame (1/60 s) with playing characters, after warm-up");
        var controller = Character();
        // The large case first: the sampling code reaches its optimised tier only after a few thousand calls,
        // so a small case measured first would mostly time the JIT's first tier.
        foreach (var count in new[] { 200, 20 })
        {
            using var host = new GameHost();
            var animators = new Animator[count];
            for (var i = 0; i < count; i++) animators[i] = Build($"c{i}", controller);
            var walk = Animator.StringToHash("walk");
            var attack = Animator.StringToHash("Attack");
            var frame = 0;
            Measure.Print($"{count} characters of 12 bones", Measure.Run(() =>
            {
                for (var i = 0; i < animators.Length; i++)
                {
                    // Adding the index staggers the characters: with 20 at most one toggles in a
                    // frame, with 200 it is two or three, such as 0, 90 and 180 in frame 0.
                    if ((frame + i) % 90 == 0) animators[i].SetBool(walk, !animators[i].GetBool(walk));
                    if ((frame + i) % 150 == 0) animators[i].SetTrigger(attack);
                }
                frame++;
                host.Step();
            }, 3_000, 5_000));
        }
        Guards(20);
        return 0;
    }

    /// <summary>
    /// The game's own humanoid rig and state machine, as guards drive it: walking and standing in turn, now and then
    /// an attack that loops through its variants, a hit, a climb; each guard out of step with the others.
    /// </summary>
    static void Guards(int count)
    {
        using var host = new GameHost();
        var animators = new Animator[count];
        for (var i = 0; i < count; i++)
        {
            var root = new SceneObject($"guard {i}");
            root.Transform.Position = new Vector3(i * 3f, 0f, 0f);
            // Twenty guards give 7 swords, 7 pistols and 6 unarmed. A sword guard is the one with
            // both bools below left false.
            var weapon = (i % 3) switch { 0 => WeaponTypes.sword, 1 => WeaponTypes.pistol, _ => WeaponTypes.unarmed };
            animators[i] = CharacterRig.Build(root.Transform, GuardTemplates.LookOf(weapon)).Animator;
            animators[i].SetBool("pistol", weapon == WeaponTypes.pistol);
            animators[i].SetBool("unarmed", weapon == WeaponTypes.unarmed);
        }
        int walk = Animator.StringToHash("walk"), attack = Animator.StringToHash("Attack"), random = Animator.StringToHash("random");
        int hit = Animator.StringToHash("Hit"), ascending = Animator.StringToHash("ascending"), speed = Animator.StringToHash("speed");
        var frame = 0;
        Measure.Print($"{count} guards of the game's humanoid rig", Measure.Run(() =>
        {
            for (var i = 0; i < animators.Length; i++)
            {
                var a = animators[i];
                // A 900-frame (15 s) cycle, shifted 37 frames per guard: in frame 0 guard 1 is at
                // 37 and walking, guard 19 at 703 and climbing.
                var t = (frame + i * 37) % 900;
                a.SetFloat(speed, 1f); // written every frame by the game, mostly unchanged
                a.SetBool(walk, t < 400);
                a.SetBool(attack, t is >= 450 and < 650);
                a.SetBool(ascending, t is >= 700 and < 760);
                // At t = 450 this picks 9 % SwordVariants in the same frame the attack bool rises,
                // before the step, so the animator sees both together. It changes again at 500,
                // 550 and 600, during the attack.
                if (t % 50 == 0) a.SetInteger(random, (t / 50) % CharacterAnimations.SwordVariants);
                if (t == 800) a.SetTrigger(hit);
            }
            frame++;
            host.Step();
        }, 3_000, 5_000));
    }

    /// <summary>
    /// Parents must precede their children, because Build looks up the parent by path as it goes.
    /// The same paths name the clips' tracks.
    /// </summary>
    static readonly string[] Bones =
    [
        "Hips", "Hips/Spine", "Hips/Spine/Head", "Hips/Spine/ArmL", "Hips/Spine/ArmL/HandL", "Hips/Spine/ArmR",
        "Hips/Spine/ArmR/HandR", "Hips/LegL", "Hips/LegL/FootL", "Hips/LegR", "Hips/LegR/FootR", "Hips/Spine/ArmR/HandR/Sword",
    ];

    static AnimatorController Character()
    {
        var c = new AnimatorController("Bench");
        c.AddBool("walk").AddTrigger("Attack");
        var idle = c.AddState("Idle", Clip("idle", 1.2f, 5f, true));
        var walk = c.AddState("Walk", Clip("walk", 0.8f, 35f, true));
        var attack = c.AddState("Attack", Clip("attack", 0.5f, 90f, false));
        idle.AddTransition(walk).When("walk", true).WithDuration(0.1f);
        walk.AddTransition(idle).When("walk", false).WithDuration(0.1f);
        // Attack can interrupt either state, but leaves only to Idle when its clip is done; if
        // "walk" is still true, Idle then passes on to Walk.
        c.AddAnyStateTransition(attack).WhenTrigger("Attack");
        attack.AddTransition(idle).AfterExitTime();
        return c;
    }

    static AnimationClip Clip(string name, float length, float swing, bool loop)
    {
        var clip = new AnimationClip(name, length, loop);
        for (var b = 0; b < Bones.Length; b++)
        {
            // Neighbouring entries swing in opposite directions. For the 0.8 s walk the keys fall
            // at 0, 0.2, 0.6 and 0.8 s, and equal first and last poses let the loop close without
            // a jump.
            var sign = b % 2 == 0 ? 1f : -1f;
            clip.Track(Bones[b])
                .RotationKey(0f, Vector3.Zero)
                .RotationKey(length * 0.25f, new Vector3(0, 0, swing * sign))
                .RotationKey(length * 0.75f, new Vector3(0, 0, -swing * sign))
                .RotationKey(length, Vector3.Zero);
        }
        clip.Track("Hips").PositionKey(0f, Vector3.Zero).PositionKey(length * 0.5f, new Vector3(0, 0.05f, 0)).PositionKey(length, Vector3.Zero);
        // The name must stay equal to the method on Footsteps, which Build puts on the animator's
        // object.
        clip.AddEvent(length * 0.5f, "Footstep");
        return clip;
    }

    sealed class Footsteps : Behaviour
    {
        public int Count;
        public void Footstep() => Count++;
    }

    static Animator Build(string name, AnimatorController controller)
    {
        var root = new SceneObject(name);
        foreach (var path in Bones)
        {
            // "Hips" has no slash, so it hangs from the root and keeps its whole name (-1 + 1 =
            // 0). "Hips/Spine/Head" splits at 10 into parent "Hips/Spine" and name "Head".
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
            new SceneObject(path[(slash + 1)..], parent);
        }
        root.AddComponent<Footsteps>();
        // The animator goes on last, when the skeleton its clips address is complete. All
        // characters share one controller, so per-character state has to live in the Animator.
        return root.AddComponent(new Animator { Controller = controller });
    }
}
