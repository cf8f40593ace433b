using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Room in Jitter's contact bookkeeping, made ahead so that a burst of new contacts (a ragdoll's bones falling
/// on the floor) makes no garbage inside the step. Jitter sizes every list by need and offers no way to size
/// them: a body's set of contacts starts empty and its list of connected bodies at the size its joints need;
/// the world's pool of contact pairs, its table of them and its per-step lists grow at each new most of
/// contacts. Together that was about 1.5 KB each kill and 6 KB the first time two ragdolls lay at once.
/// The fields are reached directly. If a later Jitter renames one, the sizing stops with one warning and the
/// physics works as before; the ragdoll allocation tests show it as garbage, so run them after any upgrade.
/// </summary>
internal sealed partial class PhysicsBody
{
    /// <summary>Contacts a body can start, beyond the bodies its joints hold, before its lists grow.</summary>
    public const int ReservedContacts = 4;

    /// <summary>Contact pairs the world keeps room for, per body in it.</summary>
    public const int ReservedWorldContactsPerBody = 2;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> ConnectionList(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> IslandBodies(Island island);

    /// <summary>
    /// Bodies an island of moving bodies, and contacts a still body (a floor), have room for: two ragdolls lying
    /// on one floor, or fallen on each other, with room to spare.
    /// </summary>
    public const int ReservedPileRoom = 32;

    /// <summary>
    /// Makes room for <see cref="ReservedContacts"/> more contacts than the body has now, and as many more bodies
    /// connected to it than its joints connect. Called when the body is made and again after a joint is built on it.
    /// </summary>
    public void ReserveContactRoom()
    {
        if (reservationUnavailable) return;
        try
        {
            ReserveOwnContactRoom();
        }
        catch (MissingMemberException ex)
        {
            GiveUpReserving(ex);
        }
    }

    void ReserveOwnContactRoom()
    {
        var contacts = ContactSet(Jitter);
        contacts.EnsureCapacity(contacts.Count + ReservedContacts);
        var connections = ConnectionList(Jitter);
        connections.EnsureCapacity(connections.Count + ReservedContacts);
    }

    /// <summary>
    /// Gives the world room for <see cref="ReservedWorldContactsPerBody"/> contact pairs per body it holds: pairs
    /// made ahead in its pool, its table of pairs and every list of the step sized for as many. Called when a
    /// joint is built (ragdolls, built while a level loads, are what makes many contacts at once).
    /// </summary>
    public static void ReserveWorldContactRoom(PhysicsWorld world)
    {
        if (reservationUnavailable) return;
        // Sized again only after the world grew by half since it was last sized.
        var room = world.Jitter.RigidBodies.Count * ReservedWorldContactsPerBody;
        if (room <= world.ReservedContactRoom + world.ReservedContactRoom / 2) return;
        world.ReservedContactRoom = room;
        try
        {
            ReserveRoomIn(world.Jitter, room);
        }
        catch (MissingMemberException ex)
        {
            GiveUpReserving(ex);
        }
    }

    /// <summary>Set when this Jitter's fields are not the ones named here: the physics then works as before, only making garbage as contacts first appear.</summary>
    static bool reservationUnavailable;

    static void GiveUpReserving(MissingMemberException ex)
    {
        reservationUnavailable = true;
        Log.Warning($"Physics: this Jitter's contact lists cannot be sized ahead ({ex.Message}); new contacts will make garbage.");
    }

    static void ReserveRoomIn(World world, int room)
    {
        var pool = ArbiterPool(world);
        pool.EnsureCapacity(room);
        while (pool.Count < room) pool.Push(new Arbiter());
        var islands = IslandPool(world);
        for (var i = islands.Count; i < room / ReservedPileRoom + 4; i++)
        {
            var island = new Island();
            IslandBodies(island).EnsureCapacity(ReservedPileRoom);
            islands.Push(island);
        }
        var bodies = world.RigidBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            // Parked bodies (no shapes) touch nothing.
            if (body.MotionType == MotionType.Static && body.Shapes.Count > 0) ContactSet(body).EnsureCapacity(ReservedPileRoom);
            else IslandBodies(body.Island).EnsureCapacity(ReservedPileRoom);
        }
        EnsureCapacities(world, room);
        EnsureCapacities(world.DynamicTree, room);
        // Splitting an island searches both halves with per-thread queues; the step runs on this thread.
        if (typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") is { } islandHelper)
        {
            foreach (var field in islandHelper.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
            {
                if (!field.FieldType.IsGenericType || field.IsInitOnly) continue;
                if (field.GetValue(null) is null && field.FieldType.GetConstructor([typeof(int)]) is { } make) field.SetValue(null, make.Invoke([room]));
                else EnsureCapacity(field.GetValue(null), room);
            }
        }
        // The table of pairs is split into shards, each its own dictionary, chosen by the pair's hash.
        if (world.GetType().GetField("arbiters", Fields)?.GetValue(world) is { } table &&
            table.GetType().GetField("dictionaries", Fields)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            foreach (var shard in shards) shard.EnsureCapacity(2 * room / shards.Length + 1);
        }
        else
        {
            throw new MissingFieldException("Jitter's table of contact pairs was not found; the contact room cannot be made.");
        }
    }

    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>Every list, stack, set, table and queue held by <paramref name="owner"/> gets room for <paramref name="count"/>.</summary>
    static void EnsureCapacities(object owner, int count)
    {
        foreach (var field in owner.GetType().GetFields(Fields))
        {
            var type = field.FieldType;
            if (!type.IsGenericType || type.IsValueType) continue;
            var value = field.GetValue(owner);
            // Per-thread work queues: the step runs on this thread, so this thread's queue is the one to size.
            if (type.GetGenericTypeDefinition() == typeof(ThreadLocal<>) && value is not null)
            {
                value = type.GetProperty(nameof(ThreadLocal<object>.Value))!.GetValue(value);
                type = value?.GetType();
                if (type is null) continue;
            }
            EnsureCapacity(value, count);
        }
    }

    static void EnsureCapacity(object? collection, int count)
    {
        if (collection?.GetType().GetMethod("EnsureCapacity", Fields, [typeof(int)]) is { } ensure) ensure.Invoke(collection, [count]);
    }
}
