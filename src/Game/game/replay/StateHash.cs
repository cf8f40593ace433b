using System.Numerics;
using System.Security.Cryptography;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using Nightstep.Game.Combat;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Replay;

/// <summary>
/// A digest of the state of a run: the frame count and the game clock, the pose and active flag of every
/// world object (the interface is left out: its layout depends on the fonts a window has), the health of
/// every character, the game manager's counters and the save record. Two runs that end with the same
/// digest ended in the same state.
/// </summary>
public static class StateHash
{
    public static string Compute(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var w = new Writer(hash);
        w.Int(runtime.Clock.FrameCount);
        w.Double(runtime.Clock.Time);
        var roots = runtime.Objects.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (!roots[i].IsDestroyed) AddWorld(w, roots[i].Transform);
        }
        var health = new List<DamageHandler>();
        runtime.Objects.FindAll(health, includeInactive: true);
        foreach (var h in health)
        {
            w.Int(h.currentHealth);
            w.Int(h.maxHealth);
            w.Bool(h.IsAlive);
        }
        if (GameManager.instance is { IsDestroyed: false } manager)
        {
            w.Int(manager.enemyCount);
            w.Int(manager.EarnedMoney);
            w.Int(manager.getEarnedGems());
        }
        w.Int(LevelSpawnManager.scr?.levelName ?? 0);
        w.Bool(SA.IsGame);
        var s = SA.SaveData;
        w.Bool(s.privacyPolicyAccepted);
        w.Int(s.levelStarts);
        w.Int(s.level);
        w.Int(s.coins);
        w.Int(s.gems);
        w.Int(s.shurikenTutorial);
        w.Int(s.fireTutorial);
        w.Int(s.stealthTutorial);
        w.Int(s.whirlwindTutorial);
        w.Int(s.dragTutorial);
        w.Int(s.tutorialEnd);
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    static void AddWorld(Writer w, Transform t)
    {
        var o = t.SceneObject;
        if (o.GetComponent<RectTransform>() is not null || o.GetComponent<Canvas>() is not null) return;
        w.Bool(o.ActiveSelf);
        w.Vector(t.Position);
        var r = t.WorldRotation;
        w.Vector(new Vector3(r.X, r.Y, r.Z));
        w.Float(r.W);
        for (var i = 0; i < t.ChildCount; i++) AddWorld(w, t.GetChild(i));
    }

    readonly struct Writer(IncrementalHash hash)
    {
        public void Int(int v)
        {
            Span<byte> b = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b, v);
            hash.AppendData(b);
        }

        public void Bool(bool v) => Int(v ? 1 : 0);
        public void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));

        public void Double(double v)
        {
            Span<byte> b = stackalloc byte[8];
            System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(b, BitConverter.DoubleToInt64Bits(v));
            hash.AppendData(b);
        }

        public void Vector(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }
    }
}
