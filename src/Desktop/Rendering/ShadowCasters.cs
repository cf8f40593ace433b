using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// Sorts the opaque renderers into still casters, whose shadows live in the still map, and moving ones,
/// drawn into the shadow every frame. A renderer is still once its world pose, mesh and opacity have stayed
/// the same for <see cref="SettleFrames"/> frames; it moves again the frame any of them changes. Says when
/// the still map is out of date: a still caster it holds changed or went away, or casters that settled since
/// it was drawn lie in it (at once when many did, as when a level has just been built; otherwise after
/// <see cref="LateJoinFrames"/>, so a ninja stopping for a moment costs no redraw). Reuses its storage, so a
/// frame allocates nothing once every renderer has been seen.
/// </summary>
sealed class ShadowCasters
{
    /// <summary>Frames a renderer must stay unchanged before its shadow may join the still map.</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames settled casters wait for a redraw that happens anyway before one is made for them.</summary>
    public const int LateJoinFrames = 240;

    /// <summary>As many settled casters in the still map's region as this have it drawn again at once.</summary>
    public const int JoinAtOnce = 16;

    struct Record
    {
        public MeshRenderer Renderer;
        public int WorldVersion;
        public Mesh Mesh;
        public bool Translucent;
        public int UnchangedSince, SeenFrame;
        public bool Still, InStillMap;
    }

    readonly Dictionary<MeshRenderer, int> slots = [];
    readonly Stack<int> free = new();
    Record[] records = new Record[256];
    int used;
    int frame;
    int drawnStill;
    MeshRenderer[] moving = new MeshRenderer[64];

    /// <summary>The opaque renderers not in the still map, as of the last <see cref="Update"/>.</summary>
    public ReadOnlySpan<MeshRenderer> Moving => moving.AsSpan(0, MovingCount);
    public int MovingCount { get; private set; }

    /// <summary>Renderers remembered: those seen since the last redraw.</summary>
    public int TrackedCount => slots.Count;

    /// <summary>Renderers whose shadows the still map holds (drawn in its region).</summary>
    public int StillCount => drawnStill;

    /// <summary>
    /// Looks at every renderer once this frame and lists the moving ones; true when the still map, covering
    /// <paramref name="stillRegion"/>, must be drawn again (then <see cref="BeginRedraw"/>, and <see cref="Drawn"/> for each renderer drawn).
    /// </summary>
    public bool Update(IReadOnlyList<MeshRenderer> renderers, in ViewVolume stillRegion)
    {
        frame++;
        MovingCount = 0;
        var stale = false;
        var stillSeen = 0;
        var joining = 0;
        var oldestJoin = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            ref var rec = ref Track(r);
            var version = r.Transform.WorldVersion;
            var translucent = r.DrawnMaterial.IsTranslucent;
            if (version != rec.WorldVersion || !ReferenceEquals(r.Mesh, rec.Mesh) || translucent != rec.Translucent)
            {
                if (rec.InStillMap) stale = true;
                rec.WorldVersion = version;
                rec.Mesh = r.Mesh;
                rec.Translucent = translucent;
                rec.UnchangedSince = frame;
                rec.Still = rec.InStillMap = false;
            }
            rec.SeenFrame = frame;
            if (translucent) continue;
            if (rec.Still)
            {
                if (rec.InStillMap) stillSeen++;
                continue;
            }
            AddMoving(r);
            var settled = frame - rec.UnchangedSince;
            if (settled >= SettleFrames && AnyPartIn(stillRegion, r))
            {
                joining++;
                oldestJoin = Math.Max(oldestJoin, settled);
            }
        }
        // Fewer still casters seen than were drawn: one was disabled or destroyed. Many renderers gone since the
        // last redraw (made and dropped while nothing else called for one): the redraw forgets them.
        if (stillSeen != drawnStill || slots.Count > 2 * renderers.Count + 256) stale = true;
        return stale || joining >= JoinAtOnce || (joining > 0 && oldestJoin >= LateJoinFrames);
    }

    /// <summary>
    /// Starts drawing the still map again: every settled renderer becomes still, and <see cref="IsStill"/>
    /// tells the caller which to draw; report each drawn one with <see cref="Drawn"/>.
    /// </summary>
    public void BeginRedraw()
    {
        drawnStill = 0;
        for (var i = 0; i < used; i++)
        {
            ref var rec = ref records[i];
            if (rec.Renderer is null) continue;
            if (rec.SeenFrame != frame)
            {
                // Gone from the scene: forget it, so destroyed renderers are not kept alive.
                slots.Remove(rec.Renderer);
                rec = default;
                free.Push(i);
                continue;
            }
            rec.InStillMap = false;
            rec.Still = !rec.Translucent && frame - rec.UnchangedSince >= SettleFrames;
        }
        // The moving list shrinks to what stays moving.
        var n = 0;
        for (var i = 0; i < MovingCount; i++)
        {
            if (!records[slots[moving[i]]].Still) moving[n++] = moving[i];
        }
        Array.Clear(moving, n, MovingCount - n);
        MovingCount = n;
    }

    /// <summary>Whether <paramref name="r"/> goes into the still map being drawn.</summary>
    public bool IsStill(MeshRenderer r) => slots.TryGetValue(r, out var slot) && records[slot].Still;

    /// <summary>The still map holds a shadow of <paramref name="r"/> (a still renderer with a part in its region).</summary>
    public void Drawn(MeshRenderer r)
    {
        ref var rec = ref records[slots[r]];
        if (rec.InStillMap) return;
        rec.InStillMap = true;
        drawnStill++;
    }

    ref Record Track(MeshRenderer r)
    {
        if (slots.TryGetValue(r, out var slot)) return ref records[slot];
        if (!free.TryPop(out slot))
        {
            if (used == records.Length) Array.Resize(ref records, used * 2);
            slot = used++;
        }
        slots.Add(r, slot);
        // A version no transform reports: the first look counts as a change.
        records[slot] = new Record { Renderer = r, WorldVersion = -1, UnchangedSince = frame };
        return ref records[slot];
    }

    void AddMoving(MeshRenderer r)
    {
        if (MovingCount == moving.Length) Array.Resize(ref moving, MovingCount * 2);
        moving[MovingCount++] = r;
    }

    static bool AnyPartIn(in ViewVolume volume, MeshRenderer r)
    {
        var world = r.Transform.LocalToWorld;
        var mesh = r.Mesh;
        for (var p = 0; p < mesh.PartCount; p++)
        {
            var part = mesh.GetPart(p);
            if (volume.MaySee(part.LocalMatrix * world, part.Shape, out _)) return true;
        }
        return false;
    }
}
