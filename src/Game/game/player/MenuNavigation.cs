using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Player;

/// <summary>
/// Keyboard and gamepad control of a panel's rows, through the keys and buttons of
/// <see cref="ControlBindings"/>: up and down (the arrows, the d-pad, or the left stick) move a highlight from
/// row to row, left and right change the value of a row that has one (a volume), and select (Enter, the
/// bottom face button) presses a row's button. The mouse uses the same rows' own buttons. Works in real
/// time, so it runs in a pause.
/// </summary>
public sealed class MenuNavigation : Behaviour
{
    /// <summary>One row: its rectangle (the highlight takes its place and size), what select presses, what left and right change.</summary>
    public sealed class Row(RectTransform rect, ButtonClick? press, Action<int>? adjust)
    {
        public RectTransform Rect { get; } = rect;
        public ButtonClick? Press { get; } = press;
        public Action<int>? Adjust { get; } = adjust;
    }

    /// <summary>A stick pushed this far counts as a press, once, until it comes back.</summary>
    public const float StickPress = 0.6f;

    public readonly List<Row> rows = [];

    /// <summary>The frame around the row in focus.</summary>
    public RectTransform? highlight;

    int focus;
    int stickY;
    int stickX;

    public int Focus => focus;

    protected override void OnEnabled()
    {
        focus = 0;
        stickX = stickY = 0;
        PlaceHighlight();
    }

    protected override void OnFrame()
    {
        if (rows.Count == 0) return;
        var vertical = Edge(ref stickY, Input.GetAxis(GamepadAxis.LeftY));
        var horizontal = Edge(ref stickX, Input.GetAxis(GamepadAxis.LeftX));
        if (ControlBindings.Pressed(PlayerAction.MenuUp) || vertical > 0) Move(-1);
        if (ControlBindings.Pressed(PlayerAction.MenuDown) || vertical < 0) Move(1);
        var row = rows[focus];
        if (row.Adjust is { } adjust)
        {
            if (ControlBindings.Pressed(PlayerAction.MenuLeft) || horizontal < 0) adjust(-1);
            if (ControlBindings.Pressed(PlayerAction.MenuRight) || horizontal > 0) adjust(1);
        }
        var alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        if (!alt && ControlBindings.Pressed(PlayerAction.MenuSelect)) row.Press?.Fire();
    }

    /// <summary>-1, 0 or 1 the frame a stick crosses <see cref="StickPress"/>; 0 while it stays there.</summary>
    static int Edge(ref int held, float value)
    {
        var now = value > StickPress ? 1 : value < -StickPress ? -1 : 0;
        var pressed = now != 0 && now != held ? now : 0;
        held = now;
        return pressed;
    }

    void Move(int by)
    {
        focus = (focus + by + rows.Count) % rows.Count;
        PlaceHighlight();
    }

    void PlaceHighlight()
    {
        if (highlight is null || rows.Count == 0) return;
        var r = rows[focus].Rect;
        highlight.Place(r.AnchorMin, r.AnchoredPosition + new Vector2(0f, -14f), r.SizeDelta + new Vector2(28f, 28f));
    }
}
