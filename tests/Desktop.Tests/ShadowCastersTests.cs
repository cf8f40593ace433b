/*
 * Builds a small scene and checks, frame by frame, when ShadowCasters asks for the still shadow
 * map to be redrawn and which renderers it leaves to be drawn every frame. The constructor sets up
 * the region and the renderers, and Frame then plays the part of the shadow pass: it moves the
 * runner, calls Update and, when that asks for a redraw, reports each still renderer in the region
 * as drawn. Most tests first call Settle to reach a known state with the walls in the still map.
 * They then change something and count redraws or look at Moving, StillCount and TrackedCount.
 */
using System.Numerics;
using Nightstep.Desktop.Rendering;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Rendering;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// Which renderers' shadows the still map keeps and when it must be drawn again, on a small scene: a row of
/// scenery boxes under one root inside the sun's region, a runner that moves every frame, a still box far
/// outside the region and a translucent pane.
/// </summary>
public sealed class ShadowCastersTests : IDisposable
{
    /// <summary>
    /// More walls than JoinAtOnce, so that when they settle together they enter the still map
    /// without the longer wait a single late box goes through.
    /// </summary>
    const int Scenery = ShadowCasters.JoinAtOnce + 4;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// SceneObject is made.
    /// </summary>
    readonly GameHost host = new();
    readonly ShadowCasters casters = new();
    readonly ViewVolume region;
    readonly SceneObject sceneryRoot;
    readonly List<MeshRenderer> scenery = [];
    readonly MeshRenderer runner, far, pane;

    public ShadowCastersTests()
    {
        // The sun straight above the origin, its box 20 units wide.
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 50, 0), Vector3.Zero, Vector3.UnitZ);
        // Covers x and z from -10 to 10, and heights from 49 down to -50, since the view starts at
        // y = 50 with near 1 and far 100.
        region = new ViewVolume(view * Matrix4x4.CreateOrthographic(20, 20, 1, 100));
        sceneryRoot = new SceneObject("scenery");
        // Wall centres start at x = -9 and stop short of 9, so each one lies within the region's
        // ±10.
        for (var i = 0; i < Scenery; i++) scenery.Add(Box($"wall {i}", new Vector3(-9 + i * 18f / Scenery, 0, 0), sceneryRoot));
        runner = Box("runner", new Vector3(0, 0, 3));
        far = Box("far", new Vector3(100, 0, 0));
        pane = Box("pane", new Vector3(0, 1, -3));
        // The alpha of 0.5 is what makes the pane translucent and keeps it out of the casters.
        pane.Material = new Material("glass", new Color(1, 1, 1, 0.5f));
    }

    public void Dispose() => host.Dispose();

    static MeshRenderer Box(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent?.Transform);
        o.Transform.Position = position;
        return o.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Read afresh on each use, so boxes added or disabled during a test show up in the next frame.
    /// </summary>
    IReadOnlyList<MeshRenderer> Renderers => RenderWorld.Current.Renderers;

    /// <summary>One frame: the runner moves, the casters are looked at, and the still map is drawn when asked for; true when it was.</summary>
    bool Frame()
    {
        // Moved before Update looks, so the runner has a new position in each frame and never
        // settles.
        runner.Transform.Position += new Vector3(0.01f, 0, 0);
        if (!casters.Update(Renderers, region)) return false;
        casters.BeginRedraw();
        foreach (var r in Renderers)
        {
            // Drawn records which shadows the map now holds. The far box may be still but fails
            // the region check, so later changes to it cannot make the map stale.
            if (casters.IsStill(r) && InRegion(r)) casters.Drawn(r);
        }
        return true;
    }

    bool InRegion(MeshRenderer r) => region.MaySee(r.Mesh.GetPart(0).LocalMatrix * r.Transform.LocalToWorld, r.Mesh.GetPart(0).Shape, out _);

    /// <summary>Runs frames until the scenery has settled and been drawn once.</summary>
    void Settle()
    {
        var redraws = 0;
        for (var i = 0; i < ShadowCasters.SettleFrames + 1; i++)
        {
            if (Frame()) redraws++;
        }
        // Exactly one redraw: none would mean the walls never joined, and more would mean they
        // joined piecemeal.
        Assert.Equal(1, redraws);
        Assert.Equal(Scenery, casters.StillCount);
    }

    [Fact]
    public void Settled_scenery_moves_into_the_still_map_at_once_and_only_what_moves_is_drawn_each_frame()
    {
        // Nothing has been at rest long enough on the first frame. The 2 added to the walls below
        // are the runner and the far box.
        Assert.False(Frame());
        // Before it settles everything opaque is drawn every frame, the translucent pane never.
        Assert.Equal(Scenery + 2, casters.MovingCount);
        Assert.DoesNotContain(pane, casters.Moving.ToArray());

        Settle();
        for (var i = 0; i < 10; i++) Assert.False(Frame());
        // The far box has left the moving list too, although the still map does not hold it.
        Assert.Equal([runner], casters.Moving.ToArray());
    }

    /// <summary>
    /// Each change alters or removes a shadow the still map holds. The root's move matters because
    /// it shifts the walls without touching their own local transforms.
    /// </summary>
    static readonly Dictionary<string, Action<ShadowCastersTests>> StaleChanges = new()
    {
        ["a wall moved"] = t => t.scenery[3].Transform.LocalPosition += new Vector3(0, 0.5f, 0),
        ["a wall turned"] = t => t.scenery[3].Transform.LocalRotation = Rotation.Euler(0, 20, 0),
        ["the walls' root moved"] = t => t.sceneryRoot.Transform.Position = new Vector3(0, 0, 1),
        ["a wall disabled"] = t => t.scenery[5].Enabled = false,
        ["a wall's object deactivated"] = t => t.scenery[5].SceneObject.SetActive(false),
        ["a wall's mesh swapped"] = t => t.scenery[7].Mesh = Mesh.Sphere,
        ["a wall fading out"] = t => t.scenery[7].Material.Color = new Color(1, 1, 1, 0.6f),
    };

    /// <summary>
    /// These leave the held shadows as they are: an opaque recolouring keeps the shape, the far box
    /// and the pane were never in the map, and a new box is first drawn as a moving one.
    /// </summary>
    static readonly Dictionary<string, Action<ShadowCastersTests>> HarmlessChanges = new()
    {
        ["nothing"] = _ => { },
        ["a wall recoloured"] = t => t.scenery[2].Material.Color = new Color(0.2f, 0.9f, 0.1f),
        ["a wall given another opaque material"] = t => t.scenery[2].SharedMaterial = new Material("stone", new Color(0.5f, 0.5f, 0.5f)),
        ["the far box moved"] = t => t.far.Transform.Position = new Vector3(120, 0, 0),
        ["the far box disabled"] = t => t.far.Enabled = false,
        ["the pane moved"] = t => t.pane.Transform.Position = new Vector3(1, 1, -3),
        ["a new box added"] = _ => Box("crate", new Vector3(2, 0, 2)),
    };

    public static TheoryData<string, bool> Changes()
    {
        // Only names go into the table; the test looks up the action by name, so a name must be
        // unique within its dictionary.
        var data = new TheoryData<string, bool>();
        foreach (var name in StaleChanges.Keys) data.Add(name, true);
        foreach (var name in HarmlessChanges.Keys) data.Add(name, false);
        return data;
    }

    [Theory, MemberData(nameof(Changes))]
    public void The_still_map_is_drawn_again_the_frame_a_shadow_it_holds_changes(string change, bool stale)
    {
        Settle();
        (stale ? StaleChanges : HarmlessChanges)[change](this);
        Assert.Equal(stale, Frame());
        // One redraw must be enough: the changed wall has left the map, so it cannot make it stale
        // a second time.
        Assert.False(Frame());
        // What changed is drawn every frame from now on, until it settles again.
        if (stale && change.Contains("moved")) Assert.Contains(scenery[3], casters.Moving.ToArray());
    }

    [Fact]
    public void A_few_casters_settling_wait_for_a_later_redraw_and_keep_their_shadow_meanwhile()
    {
        Settle();
        var crate = Box("crate", new Vector3(2, 0, 2));
        var redrawnAt = -1;
        // The loop allows one frame more than expected, so a redraw that comes late shows its
        // frame number and one that never comes leaves -1.
        for (var i = 1; i <= ShadowCasters.LateJoinFrames + 2 && redrawnAt < 0; i++)
        {
            // Until the redraw the crate must stay in the moving list, or its shadow would vanish
            // while it waits.
            if (Frame()) redrawnAt = i;
            else Assert.Contains(crate, casters.Moving.ToArray());
        }
        Assert.Equal(ShadowCasters.LateJoinFrames + 1, redrawnAt);
        Assert.Equal([runner], casters.Moving.ToArray());
        Assert.Equal(Scenery + 1, casters.StillCount);
    }

    [Fact]
    public void A_wall_that_moved_and_came_back_to_rest_returns_to_the_still_map()
    {
        Settle();
        var wall = scenery[3];
        wall.Transform.LocalPosition += new Vector3(0, 1, 0);
        Assert.True(Frame());
        // The wall must first settle and then wait as a lone late joiner, so the limit adds both
        // spans; the loop ends early once the count is whole again.
        for (var i = 0; i < ShadowCasters.LateJoinFrames + ShadowCasters.SettleFrames && casters.StillCount < Scenery; i++) Frame();
        Assert.Equal(Scenery, casters.StillCount);
        Assert.DoesNotContain(wall, casters.Moving.ToArray());
    }

    [Fact]
    public void Renderers_made_and_dropped_frame_after_frame_are_forgotten()
    {
        Settle();
        MeshRenderer? spark = null;
        for (var i = 0; i < 1000; i++)
        {
            if (spark is not null) spark.Enabled = false;
            // At x = 40 the sparks lie outside the region, so they never enter the still map.
            spark = Box($"spark {i}", new Vector3(40, 0, i));
            Frame();
            // The bound follows the current renderer list and not i, so some dropped entries may
            // linger but they may not pile up with each spark.
            Assert.InRange(casters.TrackedCount, 0, 2 * Renderers.Count + 256 + 1);
        }
        Assert.Equal(Scenery, casters.StillCount);
    }
}
