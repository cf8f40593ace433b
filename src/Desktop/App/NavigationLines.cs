using Nightstep.Engine;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Rendering;

namespace Nightstep.Desktop.App;

/// <summary>
/// The navigation floors, stair links and agents' paths for the debug overlay: floors blue, links magenta,
/// paths white. Reads the navigation world without creating one.
/// </summary>
sealed class NavigationLines
{
    static readonly Color Floor = new(0.35f, 0.6f, 1f);
    static readonly Color Link = new(1f, 0.35f, 0.9f);
    static readonly Color Path = new(1f, 1f, 1f);
    readonly List<NavDebugLine> lines = [];

    public int Count => lines.Count;

    public void Draw(Runtime runtime, IDebugShapeSink sink)
    {
        lines.Clear();
        if (runtime.FindService<NavigationWorld>() is not { } world) return;
        world.CollectDebugLines(lines);
        foreach (var l in lines)
        {
            var color = l.Kind switch { NavDebugLineKind.Floor => Floor, NavDebugLineKind.Link => Link, _ => Path };
            sink.Line(l.From, l.To, color);
        }
    }
}
