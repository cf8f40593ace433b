using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Player;

/// <summary>
/// While the menu waits for the tap that starts the level, the camera stands back and frames the whole level:
/// every floor, the ninja and the guards at a glance. When play starts it hands the rig back to the ninja
/// (<see cref="PlayerCamera.SwitchToPlayer"/>), and the rig's damping carries the camera there.
/// </summary>
public sealed class LevelOverview : Behaviour
{
    /// <summary>Room left around the level's floors, in world units on each side.</summary>
    public const float Margin = 2.5f;

    /// <summary>The overview never comes closer than the camera's place in play.</summary>
    public const float MinDistance = 17f;

    public VirtualCamera? rig;
    public PlayerCamera? playerCamera;
    Transform? point;
    bool shown;
    bool done;

    /// <summary>The level is framed now.</summary>
    public bool Showing => shown && !done;

    protected override void OnFrame()
    {
        if (done || rig is null) return;
        if (SA.IsGame)
        {
            done = true;
            if (shown) playerCamera?.SwitchToPlayer();
            return;
        }
        if (shown || LevelSpawnManager.currentLevel is null || playerCamera?.player is null) return;
        var graph = NavigationWorld.For(Runtime).Graph;
        if (graph.Segments.Count == 0) return;
        Frame(graph.Segments);
    }

    void Frame(IReadOnlyList<FloorSegment> floors)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < floors.Count; i++)
        {
            minX = MathF.Min(minX, floors[i].MinX);
            maxX = MathF.Max(maxX, floors[i].MaxX);
            minY = MathF.Min(minY, floors[i].Y);
            maxY = MathF.Max(maxY, floors[i].Y);
        }
        // Characters stand about two units tall on the highest floor.
        maxY += 2.5f;
        var camera = rig!.Camera ?? Camera.Main;
        var verticalFov = (camera?.FieldOfView ?? 60f) * Rotation.Deg2Rad;
        var aspect = Runtime.Screen.Aspect;
        var halfTan = MathF.Tan(verticalFov / 2f);
        var halfWidth = (maxX - minX) / 2f + Margin;
        var halfHeight = (maxY - minY) / 2f + Margin;
        var distance = MathF.Max(MinDistance, MathF.Max(halfWidth / (halfTan * aspect), halfHeight / halfTan));

        point ??= new SceneObject("Level Overview Point", Transform).Transform;
        point.Position = new Vector3((minX + maxX) / 2f, (minY + maxY) / 2f, 0f);
        rig.Follow = point;
        rig.LookAt = point;
        if (rig.GetFollowComponent() is { } follow) follow.FollowOffset = new Vector3(0f, 0f, -distance);
        rig.Snap();
        shown = true;
    }
}
