/*
 * Gives the physics tests a shared base class with its own GameHost, helpers that build objects
 * with colliders and bodies, and a component that logs physics callbacks. A test class derives
 * from PhysicsTest, builds a scene with the static helpers, advances it through Host or Steps, and
 * may attach an EventLog to read what its object was told. xUnit creates a new instance of the
 * class for each test case and disposes it afterwards, so each case starts with a new host and an
 * empty scene.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>Records every physics callback its object receives, as "kind:other".</summary>
sealed class EventLog : Behaviour
{
    /// <summary>
    /// Kept in the order the callbacks arrive, so tests can check sequence as well as presence.
    /// </summary>
    public readonly List<string> Entries = [];
    public readonly List<Contact> Contacts = [];

    protected override void OnTriggerEnter(Component other) => Entries.Add($"enter:{other.Name}");
    protected override void OnTriggerStay(Component other) => Entries.Add($"stay:{other.Name}");
    protected override void OnTriggerExit(Component other) => Entries.Add($"exit:{other.Name}");

    protected override void OnCollisionEnter(in Contact contact)
    {
        // Both lists grow together here, so the i-th contact belongs to the i-th "hit:" entry.
        Entries.Add($"hit:{contact.Other.Name}");
        Contacts.Add(contact);
    }

    /// <summary>
    /// Matches the whole text, kind and name: "exit:ninja" does not count "exit:ninja2".
    /// </summary>
    public int Count(string entry) => Entries.Count(e => e == entry);

    /// <summary>The entries with consecutive repeats folded: enter, stay, stay, exit → enter, stay, exit.</summary>
    public List<string> Folded()
    {
        var folded = new List<string>();
        foreach (var e in Entries)
        {
            // Compares only with the last entry kept. A second visit therefore still shows up as a
            // new enter, and stays of two objects that alternate (a, b, a) are not folded.
            if (folded.Count == 0 || folded[^1] != e) folded.Add(e);
        }
        return folded;
    }
}

/// <summary>Builds small physics scenes on a fresh headless host.</summary>
public abstract class PhysicsTest : IDisposable
{
    /// <summary>
    /// A field initializer, so the host exists before a derived class's constructor or test body
    /// runs.
    /// </summary>
    protected readonly GameHost Host = new();

    protected PhysicsWorld World => PhysicsWorld.For(Host.Runtime);

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Size holds full edge lengths: a size of 1 at x = 3 has its faces at 2.5 and 3.5.
    /// </summary>
    protected internal static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, string tag = SceneObject.Untagged)
    {
        var obj = new SceneObject(name) { Layer = layer, Tag = tag };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return obj;
    }

    protected internal static SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        return obj;
    }

    /// <summary>
    /// Height includes both round ends: radius 0.5 and height 2 leave a straight part 1 long.
    /// </summary>
    protected internal static SceneObject Capsule(string name, Vector3 position, float radius, float height, CapsuleDirection direction = CapsuleDirection.Y, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<CapsuleCollider>(c => { c.Radius = radius; c.Height = height; c.Direction = direction; });
        return obj;
    }

    protected internal static Rigidbody Dynamic(SceneObject obj, float mass = 1f, bool gravity = true)
    {
        // Angular drag is set to zero so that no damping of the spin enters a test's result.
        return obj.AddComponent<Rigidbody>(rb => { rb.Mass = mass; rb.UseGravity = gravity; rb.AngularDrag = 0f; });
    }

    protected internal static Rigidbody Kinematic(SceneObject obj) => obj.AddComponent<Rigidbody>(rb => rb.IsKinematic = true);

    /// <summary>A floor whose top face is at height <paramref name="top"/>.</summary>
    protected internal static SceneObject Floor(float top = 0f, float width = 40f, float thickness = 1f, string name = "floor") =>
        Box(name, new Vector3(0f, top - thickness / 2f, 0f), new Vector3(width, thickness, 4f));

    /// <summary>Runs physics steps only (one per frame at the fixed step).</summary>
    protected void Steps(int count) => Host.Step(count, Host.Clock.FixedStep);
}
