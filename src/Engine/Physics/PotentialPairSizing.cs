using System.Reflection;
using Jitter2.Collision;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Keeps the broad phase's set of potential pairs sized to what it holds.
/// </summary>
/// <remarks>
/// Jitter keeps the pairs whose expanded boxes overlap in an open-addressing hash set of at least 16,384 slots,
/// and its narrow phase walks every slot each step, empty or not. A level of ours holds 0 to 200 pairs, so that
/// walk was two thirds of Jitter's step. The set has no public way to size it, so its own resize (which
/// rehashes every pair) is reached by reflection, once per world.
/// <para>The set starts at <see cref="MinimumSlots"/> and is doubled here once it is three eighths full, before
/// Jitter (which grows it when half full) would jump to its 16,384. It is never shrunk below the largest size
/// chosen here, so ragdolls piling up and coming to rest do not resize it back and forth (each resize makes a
/// new array); only a set Jitter grew itself, in a step that added more pairs than the set had room for, is
/// brought back down once its pairs have gone.</para>
/// <para>If a later Jitter renames these members, sizing turns itself off with one warning and the physics
/// behaves as before, only slower.</para>
/// </remarks>
internal sealed class PotentialPairSizing
{
    /// <summary>
    /// The fewest slots kept: 16 KB, room for 768 pairs before the set is grown (a pile of six ragdolls makes
    /// about 500), walked in about a microsecond.
    /// </summary>
    public const int MinimumSlots = 2048;

    /// <summary>The size Jitter gives the set whenever it grows or trims it itself.</summary>
    public const int JitterSlots = 16384;

    /// <summary>
    /// The set is grown here once it is more than three eighths full: Jitter grows it itself when it is half
    /// full, so a step would have to add a third as many pairs again as it holds to get there first.
    /// </summary>
    const int FullEighths = 3;

    static readonly FieldInfo? PairSetField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    static bool warned;

    readonly DynamicTree tree;
    readonly Action<int>? resize;
    int largestChosen = MinimumSlots;

    public PotentialPairSizing(DynamicTree tree)
    {
        this.tree = tree;
        resize = FindResize(tree);
        resize?.Invoke(MinimumSlots);
    }

    /// <summary>Whether the set's size is managed here (false if this Jitter's set could not be reached).</summary>
    public bool Enabled => resize is not null;

    /// <summary>Grows the set ahead of Jitter, or brings a set Jitter grew back down. Allocates only when it resizes.</summary>
    public void Fit()
    {
        if (resize is null) return;
        var (slots, count) = tree.HashSetInfo;
        var wanted = SlotsFor(count);
        if (slots < wanted)
        {
            // Beyond Jitter's own size there is nothing to gain from choosing: Jitter doubles it from there.
            if (wanted >= JitterSlots) return;
            largestChosen = Math.Max(largestChosen, wanted);
            resize(wanted);
        }
        else if (slots >= JitterSlots && slots >= wanted * 4)
        {
            // Jitter's own jump, and its pairs have mostly gone: four times what they need is only slower.
            resize(Math.Max(wanted, largestChosen));
        }
    }

    /// <summary>The slots a set holding <paramref name="count"/> pairs is given: a power of two, at least <see cref="MinimumSlots"/>.</summary>
    public static int SlotsFor(int count)
    {
        var wanted = MinimumSlots;
        while ((long)wanted * FullEighths < (long)count * 8) wanted *= 2;
        return wanted;
    }

    static Action<int>? FindResize(DynamicTree tree)
    {
        try
        {
            var set = PairSetField?.GetValue(tree);
            var method = set?.GetType().GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
            if (set is not null && method is not null && method.ReturnType == typeof(void))
                return (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), set, method);
        }
        catch (Exception ex) when (ex is MemberAccessException or ArgumentException or TargetException)
        {
            // Fall through to the warning: the physics works without the sizing.
        }
        if (!warned)
        {
            warned = true;
            Log.Warning("Physics: this Jitter's potential-pair set could not be sized; its narrow phase walks 16,384 slots a step.");
        }
        return null;
    }
}
