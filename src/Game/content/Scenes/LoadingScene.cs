/*
 * Assembles the loading scene's objects in one pass and leaves their behaviour to the components
 * it attaches. Build makes the start-up object and camera, then a canvas whose children stack in
 * creation order; BuildTitle and BuildProgressBar fill the lower of its two layers. No progress is
 * measured here: the bar's image is handed to LoadFillBar, which is the link between this layout
 * and the loading.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;
using Nightstep.Game.Content.UI;
using StandardAssets;

namespace Nightstep.Game.Content.Scenes;

/// <summary>
/// Scene 0, the loading scene: the start-up component, a camera, the loading screen (night sky, title,
/// spinning emblem, progress bar), the plain background of the black loading style over it, and the fade.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    /// <summary>Names of objects tests and tools look for.</summary>
    public static class Names
    {
        public const string Initialize = "Initialize";
        public const string LoadingScreen = "Loading Screen";
        public const string BlackImage = "Black Image";
        public const string ProgressBar = "Progress Bar";
        public const string Fill = "Fill";
    }

    public static void Build()
    {
        // Start-up first: the settings it loads are in place when the rest is created.
        new SceneObject(Names.Initialize).AddComponent<Initialize>();

        var camera = new SceneObject("Loading Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c =>
        {
            c.ClearMode = CameraClearMode.SolidColor;
            c.BackgroundColor = Color.Black;
        });

        var canvas = ScreenCanvas.Build("Loading Canvas");
        var screen = UiKit.Stretch(Names.LoadingScreen, canvas.Transform);
        NightBackdrop.Build(screen.Transform);
        BuildTitle(screen.Transform);
        BuildProgressBar(screen.Transform);

        // A later sibling of the loading screen on the same canvas, so it is drawn over it;
        // created earlier, it would lie behind the backdrop.
        var black = UiKit.Stretch(Names.BlackImage, canvas.Transform);
        UiKit.Fill(black, Color.Black);
        black.SceneObject.AddComponent<LoadBlackImage>();

        FadeLayer.Build();
    }

    /// <summary>
    /// Offsets run from the centre with y growing downward: the emblem spans -325 to -175, the
    /// title -130 to 10 and the tagline 15 to 65, so a taller title soon meets the tagline.
    /// </summary>
    static void BuildTitle(Transform parent)
    {
        var emblem = UiKit.Rect("Emblem", parent, UiKit.Centre, new Vector2(0f, -250f), new Vector2(150f, 150f));
        UiKit.Fill(emblem, Color.FromHex("#D9DEEA"), ImageShape.Star, bottom: Color.FromHex("#8E97AD"));
        UiKit.DropShadow(emblem.SceneObject, 8f);
        // Real time keeps the emblem turning whatever the time scale; at 140 degrees per second a
        // turn takes about 2.6 seconds.
        emblem.SceneObject.AddComponent<Spin>(s => { s.degreesPerSecond = 140f; s.axis = Vector3.UnitZ; s.realTime = true; });
        var hub = UiKit.Rect("Hub", emblem.Transform, UiKit.Centre, Vector2.Zero, new Vector2(34f, 34f));
        UiKit.Fill(hub, Palette.NightTop, ImageShape.Circle);

        var title = UiKit.Rect("Title", parent, UiKit.Centre, new Vector2(0f, -60f), new Vector2(700f, 140f));
        UiKit.Label(title, "NIGHTSTEP", 112, Palette.White, TextType.t1);
        var tagline = UiKit.Rect("Tagline", parent, UiKit.Centre, new Vector2(0f, 40f), new Vector2(640f, 50f));
        UiKit.Label(tagline, "SILENT  ·  SWIFT  ·  UNSEEN", 30, Color.FromHex("#C9C3F5"), TextType.t4);
    }

    static void BuildProgressBar(Transform parent)
    {
        // Measured up from the bottom edge: the bar covers 200 to 240 and the caption starts at
        // 262, leaving a gap of 22.
        var caption = UiKit.Rect("Loading Caption", parent, UiKit.Bottom, new Vector2(0f, -262f), new Vector2(480f, 50f));
        UiKit.Label(caption, "LOADING", 30, Color.FromHex("#E4E0FF"), TextType.t2);

        var bar = UiKit.Rect(Names.ProgressBar, parent, UiKit.Bottom, new Vector2(0f, -200f), new Vector2(500f, 40f));
        UiKit.Fill(bar, Color.FromHex("#0A0E26E6"), ImageShape.RoundedRectangle, 20f);
        // The inset of 6 on each side leaves a height of 40 - 12 = 28, so the radius of 14 gives
        // fully round ends, matching the bar's 20 on 40.
        var fill = UiKit.Stretch(Names.Fill, bar.Transform, 6f, 6f, 6f, 6f);
        var fillImage = UiKit.Fill(fill, Palette.Gold, ImageShape.RoundedRectangle, 14f, Palette.GoldDeep);
        fillImage.FillMethod = FillMethod.Horizontal;
        bar.SceneObject.AddComponent<LoadFillBar>(b => b.fillImage = fillImage);
    }
}
