using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Keeps the broad phase's set of potential pairs sized to what it holds.
/// </summary>
/// <remarks>
/// Jitter keeps the pairs whose expanded boxes overlap in an open-addressing hash set of at least 16,384 slots,
/// and its narrow phase walks every slot each step, empty or not. A level of ours holds 0 to 200 pairs, and most
/// steps a few dozen, so the walk is what the set costs. The set has no public way to size it, so it is reached
/// by reflection, once per world.
/// <para>The set is given <see cref="MinimumSlots"/> while it holds few pairs, and is doubled here once it is
/// three eighths full, before Jitter (which grows it when half full) would jump to its 16,384. Once the pairs
/// have gone (a ragdoll switched off) it is halved again, but only when the smaller set would be at most half as
/// full as the point where it grows, so a pair count hovering near a size does not resize it back and forth.</para>
/// <para>Resizing here makes no garbage: the slot arrays up to <see cref="ReadySlots"/> are made with the world,
/// any larger one the first time it is wanted, and all are kept and reused; the pairs are moved across as Jitter's
/// own resize moves them (the same hash, the same probing). Jitter's resize made a new array each time, so an
/// earlier version never shrank the set, and every level walked a set sized for its worst moment.</para>
/// <para>If a later Jitter changes these members, the pairs are moved by Jitter's own resize, with its garbage;
/// if even that cannot be reached, sizing turns itself off with one warning and the physics behaves as before,
/// only slower.</para>
/// </remarks>
internal sealed class PotentialPairSizing
{
    /// <summary>The fewest slots: 4 KB, room for 192 pairs before the set is grown, walked in a fraction of a microsecond.</summary>
    public const int MinimumSlots = 512;

    /// <summary>
    /// The sizes up to this one are made with the world, so growing to it makes no garbage: 16 KB, room for 768
    /// pairs (a pile of six ragdolls makes about 500).
    /// </summary>
    public const int ReadySlots = 2048;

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
    readonly Action<int>? jitterResize;
    readonly SlotAccess? slots;

    /// <summary>Slot arrays kept for reuse, by size: index <c>i</c> holds <see cref="MinimumSlots"/> times 2^i.</summary>
    readonly Array?[] kept = new Array?[BitOperations.Log2(JitterSlots / MinimumSlots)];

    public PotentialPairSizing(DynamicTree tree)
    {
        this.tree = tree;
        var set = PairSetField?.GetValue(tree);
        jitterResize = FindResize(set);
        slots = jitterResize is null ? null : SlotAccess.Find(set!);
        if (slots is not null)
        {
            for (var size = MinimumSlots; size <= ReadySlots; size *= 2) kept[KeptIndex(size)] = slots.NewArray(size);
        }
        Resize(MinimumSlots);
    }

    /// <summary>Whether the set's size is managed here (false if this Jitter's set could not be reached).</summary>
    public bool Enabled => jitterResize is not null;

    /// <summary>Whether resizing reuses kept arrays (false if this Jitter's slots could not be reached: its own resize is used).</summary>
    public bool ResizesWithoutGarbage => slots is not null;

    /// <summary>
    /// Grows the set ahead of Jitter, or shrinks it once its pairs have mostly gone. Allocates nothing, unless the set
    /// grows past <see cref="ReadySlots"/> to a size it never had before.
    /// </summary>
    public void Fit()
    {
        if (jitterResize is null) return;
        var (size, count) = tree.HashSetInfo;
        var wanted = SlotsFor(count);
        if (size < wanted)
        {
            // Beyond Jitter's own size there is nothing to gain from choosing: Jitter doubles it from there.
            if (wanted < JitterSlots) Resize(wanted);
            return;
        }
        // Smaller only with room to spare: after shrinking, the set is at most three sixteenths full. A set of
        // Jitter's own size or more that still holds that many pairs is Jitter's to trim.
        var smaller = SlotsFor(count * 2);
        if (smaller < size && smaller < JitterSlots && (slots is not null || size >= JitterSlots)) Resize(smaller);
    }

    /// <summary>The slots a set holding <paramref name="count"/> pairs is given: a power of two, at least <see cref="MinimumSlots"/>.</summary>
    public static int SlotsFor(int count)
    {
        var wanted = MinimumSlots;
        while ((long)wanted * FullEighths < (long)count * 8) wanted *= 2;
        return wanted;
    }

    static int KeptIndex(int size) => BitOperations.Log2((uint)(size / MinimumSlots));

    void Resize(int size)
    {
        if (slots is null)
        {
            jitterResize?.Invoke(size);
            return;
        }
        var index = KeptIndex(size);
        var target = kept[index] ??= slots.NewArray(size);
        var current = slots.Get();
        if (ReferenceEquals(current, target)) return;
        slots.MoveInto(current, target);
        slots.Set(target);
    }

    static Action<int>? FindResize(object? set)
    {
        try
        {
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

    /// <summary>
    /// The set's array of slots, read and replaced directly. A slot is one 64-bit pair id, the two proxies' node
    /// numbers (the smaller in the low half), 0 when empty; a pair's place is its hash of the two numbers, masked to
    /// the array, then the next free slot after it. All of that is checked against Jitter once, when the world is made.
    /// </summary>
    sealed class SlotAccess
    {
        readonly Type pairType;
        readonly Func<Array> get;
        readonly Action<Array> set;

        SlotAccess(Type pairType, Func<Array> get, Action<Array> set)
        {
            this.pairType = pairType;
            this.get = get;
            this.set = set;
        }

        public Array Get() => get();
        public void Set(Array slots) => set(slots);
        public Array NewArray(int size) => Array.CreateInstance(pairType, size);

        static Span<long> Ids(Array slots) =>
            MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);

        static int Hash(long id) => HashCode.Combine((int)id, (int)(id >> 32));

        /// <summary>Clears <paramref name="to"/> and puts every pair of <paramref name="from"/> in it, as Jitter's resize does.</summary>
        public void MoveInto(Array from, Array to)
        {
            var target = Ids(to);
            target.Clear();
            foreach (var id in Ids(from))
            {
                if (id != 0) Insert(target, id);
            }
        }

        /// <summary>Puts a pair in the first free slot from its hash on, as Jitter's probing does; returns the slot.</summary>
        static int Insert(Span<long> target, long id)
        {
            var mask = target.Length - 1;
            var slot = Hash(id) & mask;
            while (target[slot] != 0) slot = (slot + 1) & mask;
            target[slot] = id;
            return slot;
        }

        /// <summary>The access to this Jitter's slots, or null if they are not laid out and hashed as expected.</summary>
        public static SlotAccess? Find(object pairSet)
        {
            try
            {
                var setType = pairSet.GetType();
                var slotsField = setType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                var pairType = slotsField?.FieldType.GetElementType();
                var findSlot = setType.GetMethod("FindSlot", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);
                if (slotsField is null || pairType is null || findSlot is null || Marshal.SizeOf(pairType) != sizeof(long)) return null;

                var owner = Expression.Constant(pairSet, setType);
                var field = Expression.Field(owner, slotsField);
                var get = Expression.Lambda<Func<Array>>(field).Compile();
                var value = Expression.Parameter(typeof(Array));
                var set = Expression.Lambda<Action<Array>>(Expression.Assign(field, Expression.Convert(value, slotsField.FieldType)), value).Compile();
                var access = new SlotAccess(pairType, get, set);
                return access.AgreesWithJitter(findSlot) ? access : null;
            }
            catch (Exception ex) when (ex is MemberAccessException or ArgumentException or TargetException or InvalidOperationException or NotSupportedException)
            {
                return null;
            }
        }

        /// <summary>Whether pairs made by Jitter land, by its own probing, in the slots this class would put them in.</summary>
        bool AgreesWithJitter(MethodInfo findSlot)
        {
            // A small array, so that several pairs share a starting slot and the probing is compared too.
            var jitters = NewArray(64);
            var ours = Ids(NewArray(64));
            var idField = pairType.GetField("ID");
            var getHash = pairType.GetMethod("GetHash", Type.EmptyTypes);
            if (idField is null || getHash is null) return false;
            for (var i = 0; i < 40; i++)
            {
                int a = 1000 - i * 7, b = 3 + i * 13;
                var pair = Activator.CreateInstance(pairType, a, b)!;
                var id = (long)idField.GetValue(pair)!;
                // The smaller node number in the low half.
                if (id != (((long)Math.Max(a, b) << 32) | (uint)Math.Min(a, b))) return false;
                var hash = (int)getHash.Invoke(pair, null)!;
                if (hash != Hash(id)) return false;
                var slot = (int)findSlot.Invoke(null, [jitters, hash, id])!;
                jitters.SetValue(pair, slot);
                if (Insert(ours, id) != slot) return false;
            }
            return true;
        }
    }
}
