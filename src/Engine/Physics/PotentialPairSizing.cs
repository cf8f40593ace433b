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
/// rehashes every pair) is reached by reflection, once per world; Jitter still grows it when pairs crowd it,
/// and after a step in which it is four times larger than needed it is brought back down. If a later Jitter
/// renames these members, sizing turns itself off with one warning and the physics behaves as before, only
/// slower.
/// </remarks>
internal sealed class PotentialPairSizing
{
    /// <summary>The fewest slots kept: 8 KB, room for 512 pairs before Jitter grows the set.</summary>
    public const int MinimumSlots = 1024;

    /// <summary>Slots kept per pair held; Jitter itself grows the set when it is half full.</summary>
    const int SlotsPerPair = 4;

    /// <summary>How many times larger than needed the set may grow before it is shrunk (so counts near a boundary do not resize it back and forth).</summary>
    const int ShrinkWhenLargerBy = 4;

    static readonly FieldInfo? PairSetField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    static bool warned;

    readonly DynamicTree tree;
    readonly Action<int>? resize;

    public PotentialPairSizing(DynamicTree tree)
    {
        this.tree = tree;
        resize = FindResize(tree);
        Fit();
    }

    /// <summary>Whether the set's size is managed here (false if this Jitter's set could not be reached).</summary>
    public bool Enabled => resize is not null;

    /// <summary>Shrinks the set if it is far larger than its pairs need. Allocates only when it resizes.</summary>
    public void Fit()
    {
        if (resize is null) return;
        var (slots, count) = tree.HashSetInfo;
        var wanted = SlotsFor(count);
        if (slots >= wanted * ShrinkWhenLargerBy) resize(wanted);
    }

    /// <summary>The slots a set holding <paramref name="count"/> pairs is given: a power of two, at least <see cref="MinimumSlots"/>.</summary>
    public static int SlotsFor(int count)
    {
        var wanted = MinimumSlots;
        while (wanted < (long)count * SlotsPerPair) wanted *= 2;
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
