using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace Nightstep.Game.Combat;

/// <summary>Stacks the visible power-up timers of the HUD in one column, 75 UI units apart, without gaps.</summary>
public sealed class ListPosition : Behaviour
{
    public const float Spacing = 75f;
    public static ListPosition? Instance;
    public List<SceneObject> list = [];

    protected override void OnCreated() => Instance = this;

    /// <summary>The k-th visible entry goes k × 75 units below the first (UI y runs downward); hidden ones keep their place.</summary>
    public void UpdateList()
    {
        var k = 0;
        foreach (var entry in list)
        {
            if (!entry.ActiveInHierarchy) continue;
            if (entry.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(0, Spacing * k);
            k++;
        }
    }
}
