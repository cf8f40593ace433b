/*
 * Plays the built game in a real window from a timed input script, then judges its screenshots by
 * counting pixels of expected colours inside named rectangles. The theory writes a save and a
 * script, runs the game, and loads the shots it left behind. The rectangles come from Landmarks,
 * which lays the same screen out headless at the size of the game area; the theory then shifts
 * them to where that area sits in the window. Landmarks works through process-wide statics, so it
 * clears them before building its host and must release them afterwards.
 */
using System.Globalization;
using System.Numerics;
using Nightstep.Desktop.App;
using Nightstep.Desktop.Tests.Support;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Platform;
using Nightstep.Engine.UI;
using Nightstep.Game.Content.UI;
using StandardAssets;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// Each teaching level played in the real window from a script, as a player arriving there would (the save
/// record of someone who won every level before it once): the hint and caption when play begins, the ability
/// in use, and its button cooling down with the dial and countdown. The screenshots stay in a folder named in
/// the test output, for a look.
/// </summary>
public class TeachingLevelsWindowTests
{
    /// <summary>
    /// Each row is level, window width, window height. Level 0 stops after the drag hint and level
    /// 4 after the aim control; levels 1 to 3 go on to the ability shots. The last row repeats
    /// level 1 in a landscape window, which exercises the area offset and the scaled pixel limits.
    /// </summary>
    public static TheoryData<int, int, int> Levels => new()
    {
        { 0, 540, 960 },
        { 1, 540, 960 },
        { 2, 540, 960 },
        { 3, 540, 960 },
        { 4, 540, 960 },
        { 1, 1280, 720 },
    };

    /// <summary>
    /// This and the next four arrays are indexed by level and must stay in step. Slot 0 is a
    /// filler, as level 0 has no ability, and level 4 returns before any lookup, so four entries
    /// are enough.
    /// </summary>
    static readonly string[] AbilityKeys = ["", "Q", "E", "F"];
    static readonly string[] ButtonNames = ["", "Stealth Button", "Whirlwind Button", "Fire Shield Button"];
    static readonly string[] TimerNames = ["", "Stealth Timer", "Whirlwind Timer", "Fire Shield Timer"];
    static readonly Color[] AbilityColors = [Color.White, AbilityIcons.StealthColor, AbilityIcons.WhirlwindColor, AbilityIcons.FireColor];
    static readonly Color[] AbilityDeepColors = [Color.White, AbilityIcons.StealthDeep, AbilityIcons.WhirlwindDeep, AbilityIcons.FireDeep];

    [WindowTheory]
    [MemberData(nameof(Levels))]
    public void A_teaching_level_shows_its_hint_then_the_ability_in_use_then_the_cooldown(int level, int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory($"nightstep-teaching-{level}-{width}x{height}-");
        var data = SavedProgress.With(folder, WonBefore(level));
        string Shot(string name) => Path.Combine(folder.FullName, name);
        // The hint shot has to fall between the tap that starts play and the ability tap at 4.0,
        // because the first use takes the hand away.
        var lines = new List<string> { "3.0 tap Enter", $"3.7 shot {Shot("hint.png")}" };
        if (level is >= 1 and <= 3)
        {
            // The shots come 0.6 and 3.5 after the tap: the first must land while the ability
            // lasts, the second after it has ended but before the cooldown has. A change to either
            // duration in the game means moving these times.
            lines.Add($"4.0 tap {AbilityKeys[level]}");
            lines.Add($"4.6 shot {Shot("use.png")}");
            lines.Add($"7.5 shot {Shot("cooldown.png")}");
        }
        var script = Shot("script.txt");
        File.WriteAllLines(script, lines);

        // The quit time must stay later than the last shot at 7.5, or there is no picture to load
        // below.
        var run = GameProgram.Run(window: true, "--window", $"{width}x{height}", "--data-dir", data, "--script", script, "--quit-after", "7.8");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Console.WriteLine($"teaching level {level} at {width}x{height}: screenshots in {folder.FullName}");

        // The area must be fitted with the game's own widest aspect, or the rectangles would be
        // laid out for a different area from the one in the screenshots.
        var area = GameArea.Fit(width, height, 1f, ((Nightstep.Engine.Hosting.IGameDefinition)new Nightstep.Game.NightstepGame()).WidestAspect);
        var at = new Vector2(area.X, area.Y);
        var layout = Landmarks(area.Width, area.Height);
        // Pixel counts are set for the phone-shaped window; a smaller game area has fewer pixels to each shape.
        var k = MathF.Pow(area.Height / 960f, 2f);
        // At an area height of 720, k is 0.75² = 0.5625, so N(400) asks for 225 pixels and N(60)
        // for 33.
        int N(int pixels) => (int)(pixels * k);
        // Moves a rectangle from area coordinates to window coordinates. A name that Landmarks did
        // not find throws here instead of counting nothing.
        Rect L(string name) => layout[name] with { X = layout[name].X + at.X, Y = layout[name].Y + at.Y };

        var hint = PngImage.Load(Shot("hint.png"));
        if (level == 0)
        {
            Assert.True(Count(hint, L("Drag To Move"), IsWhite) > N(400), "the drag hint (hand and \"DRAG TO MOVE\") should show when play begins");
            return;
        }
        Assert.True(Count(hint, L("Tutorial Caption"), IsCaption) > N(300), "the caption should be readable when play begins");
        if (level == 4)
        {
            // The hand comes from the left onto the control's rim.
            var control = L("Shuriken Control");
            // Starts 0.7 of a width left of the control and is 0.8 wide, so it overlaps the rim by
            // a tenth: a control 100 wide at x = 400 gives 330 to 410.
            var left = new Rect(control.X - control.Width * 0.7f, control.Y + control.Height * 0.2f, control.Width * 0.8f, control.Height * 0.85f);
            Assert.True(Count(hint, left, IsHand) > N(400), "the hand should point at the aim control");
            Assert.True(Count(hint, control, IsSteel) > N(300), "the aim control should be up");
            return;
        }
        var button = L(ButtonNames[level]);
        var (top, deep) = (AbilityColors[level], AbilityDeepColors[level]);
        bool InColour((byte R, byte G, byte B, byte A) p) => Near(p, top) || Near(p, deep);
        Assert.True(Count(hint, button, InColour) > N(400), "the button of the level should be up and ready");
        Assert.True(Count(hint, HandSpot(button), IsWhite) > N(150), "a hand should point at the button");

        var use = PngImage.Load(Shot("use.png"));
        Assert.True(Count(use, L(TimerNames[level]), InColour) > N(150), "the power-up timer should show while the ability lasts");
        Assert.True(Count(use, L(TimerNames[level]), IsWhite) > N(60), "the timer's seconds should be readable");
        // An upper limit above zero leaves room for a few stray bright pixels of the scene behind.
        Assert.True(Count(use, HandSpot(button), IsWhite) < N(40), "the hand should be gone after the first use");

        var cooldown = PngImage.Load(Shot("cooldown.png"));
        Assert.True(Count(cooldown, button, IsWhite) > N(150), "the whole seconds left should be readable on the button");
        // Both counts use the same rectangle, so the comparison needs no scaling by N.
        Assert.True(Count(cooldown, button, InColour) < Count(hint, button, InColour) / 2,
            "the cooling-down button should be dimmed, with only the dial in the ability's colour");
    }

    /// <summary>Left of a button, where its hand points from.</summary>
    static Rect HandSpot(Rect button) => new(button.X - button.Width * 1.2f, button.Y, button.Width * 1.1f, button.Height);

    /// <summary>
    /// Sets the flag of each tutorial before this level and leaves the level's own at 0, so that
    /// its hint still shows. Level 2, for instance, has drag and stealth at 1, whirlwind and fire
    /// at 0.
    /// </summary>
    static SaveData WonBefore(int level) => new()
    {
        level = level,
        dragTutorial = level >= 1 ? 1 : 0,
        stealthTutorial = level >= 2 ? 1 : 0,
        whirlwindTutorial = level >= 3 ? 1 : 0,
        fireTutorial = level >= 4 ? 1 : 0,
    };

    /// <summary>
    /// Alpha is ignored, as in the other colour tests. A pixel that passes here passes IsHand too,
    /// whose limits are no higher.
    /// </summary>
    static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 215 && p.B > 200;

    /// <summary>The pointing hands' cream, light at the top and warmer below.</summary>
    static bool IsHand((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 200 && p.B > 170;

    /// <summary>The shuriken's steel on its control.</summary>
    static bool IsSteel((byte R, byte G, byte B, byte A) p) => p.R > 140 && p.G > 150 && p.B > 165 && p.B >= p.R;

    /// <summary>The caption's moonlight yellow (and its white-ish highlights).</summary>
    static bool IsCaption((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G > 215 && p.B > 150;

    /// <summary>
    /// Scales the colour's 0 to 1 channels to bytes and needs all three within 45: a channel of 0.5
    /// is 127.5 and accepts 83 to 172.
    /// </summary>
    static bool Near((byte R, byte G, byte B, byte A) p, Color c) =>
        Math.Abs(p.R - c.R * 255) < 45 && Math.Abs(p.G - c.G * 255) < 45 && Math.Abs(p.B - c.B * 255) < 45;

    /// <summary>
    /// Clamps the rectangle to the image, with right and bottom edges exclusive. One wholly outside
    /// counts 0, which fails a "more than" check but satisfies a "less than" one.
    /// </summary>
    static int Count(PngImage image, Rect r, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(image.Height, (int)(r.Y + r.Height)); y++)
        {
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(image.Width, (int)(r.X + r.Width)); x++)
            {
                if (match(image[x, y])) n++;
            }
        }
        return n;
    }

    /// <summary>Screen rectangles of the play screen's ability and tutorial objects on a game area of that size, worked out headless.</summary>
    static Dictionary<string, Rect> Landmarks(int width, int height)
    {
        // An empty folder of its own keeps the layout run away from other saved data.
        var data = Directory.CreateTempSubdirectory("nightstep-layout-");
        DataDirectory.Override = data.FullName;
        try
        {
            // A manager left by an earlier host would satisfy the wait below at once, before this
            // host's menu exists.
            SA.Init = null;
            SA.instance = null;
            SA.IsGame = false;
            SA.onStart = null;
            SA.onEnd = null;
            PanelManager.manager = null;
            // Disposed on leaving the try block, so before the finally clears the statics and
            // deletes the folder.
            using var host = new GameHost(width, height);
            Nightstep.Game.GameScenes.Register(host.Runtime);
            host.Load(0);
            if (!host.StepUntil(() => PanelManager.manager is { allPanels.Count: > 0 }, 5f)) throw new InvalidOperationException("no menu");
            host.Step();
            string[] names = ["Drag To Move", "Tutorial Caption", "Shuriken Control", .. ButtonNames[1..], .. TimerNames[1..]];
            var found = new Dictionary<string, Rect>();
            foreach (var root in host.Objects.Roots) Collect(root.Transform, names, found);
            return found;
        }
        finally
        {
            SA.Init = null;
            SA.instance = null;
            PanelManager.manager = null;
            DataDirectory.Override = null;
            // A folder that cannot be deleted must neither fail the test nor replace an exception
            // already on its way out.
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }

    static void Collect(Transform t, string[] names, Dictionary<string, Rect> found)
    {
        // Parents first: the hidden bar's rectangles have not followed the screen's size yet.
        var r = t.SceneObject.GetComponent<RectTransform>();
        r?.Sync();
        // TryAdd keeps the first object of a name in depth-first order; later ones with the same
        // name are ignored.
        if (r is not null && Array.IndexOf(names, t.SceneObject.Name) >= 0) found.TryAdd(t.SceneObject.Name, r.WorldRect);
        foreach (var child in t.Children) Collect(child, names, found);
    }
}
