using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// Fits a panel's content rectangle to the screen's safe area (clear of notches and system bars) by anchoring
/// its corners to the safe area's corners. Its object is renamed "pan_safeArea". It applies the area when
/// created, when it starts and once more in its first frame, then switches itself off: once per enabling.
/// </summary>
public sealed class PanelSafeArea : Behaviour
{
    public const string ObjectName = "pan_safeArea";

    public RectTransform? Panel;
    public PixelRect LastSafeArea;

    protected override void OnCreated() => SetUp();
    protected override void OnStart() => SetUp();

    protected override void OnFrame()
    {
        SetUp();
        Enabled = false;
    }

    void SetUp()
    {
        Panel = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        // Both corner offsets zero: the rectangle is exactly its anchored area.
        Panel.SizeDelta = Vector2.Zero;
        Panel.AnchoredPosition = Vector2.Zero;
        SceneObject.Name = ObjectName;
        Refresh();
    }

    void Refresh()
    {
        var screen = Runtime.Screen;
        var safe = screen.SafeArea;
        if (safe == LastSafeArea || Panel is null) return;
        LastSafeArea = safe;
        var size = new Vector2(screen.Width, screen.Height);
        Panel.AnchorMin = new Vector2(safe.X, safe.Y) / size;
        Panel.AnchorMax = new Vector2(safe.X + safe.Width, safe.Y + safe.Height) / size;
    }
}
