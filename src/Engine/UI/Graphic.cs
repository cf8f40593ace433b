namespace Nightstep.Engine.UI;

/// <summary>
/// Something drawn in a UI rectangle (an <see cref="Image"/> or a <see cref="Text"/>). A graphic with
/// <see cref="RaycastTarget"/> catches the pointer: the topmost one under the pointer gets its events,
/// and what is behind it gets none (input blocking). The rectangle is added to the object when missing.
/// </summary>
public abstract class Graphic : Behaviour
{
    RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic catches the pointer (even where it is transparent).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected override void OnCreated() => _ = RectTransform;
}
