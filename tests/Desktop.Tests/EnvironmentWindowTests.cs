using System.Globalization;
using Nightstep.Desktop.Tests.Support;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// A level under each sky, and on snow and summer ground, in the real window: the sky's colours show above the
/// room, and a snowy floor is white where a summer one is wood. The screenshots stay in the temporary folder
/// named in the output for a look.
/// </summary>
public class EnvironmentWindowTests
{
    static readonly string Shots = Directory.CreateTempSubdirectory("nightstep-skies-").FullName;

    /// <summary>One floor with a guard some way off: the first level's room.</summary>
    public static string Level(string sky, string ground, string guard = """{ "template": "Guard", "position": [8, 0], "rotation": [0, -90, 0], "fields": { "weapon": "sword", "route": [[6, 0], [11, 0]] } }""") => $$"""
        { "objects": [
            { "template": "Environment", "fields": { "sky": "{{sky}}", "ground": "{{ground}}" } },
            { "template": "Backdrop", "position": [0, 0], "fields": { "width": 28 } },
            { "template": "Floor", "position": [0, 0], "fields": { "width": 28, "base": 12 } },
            { "template": "Wall", "position": [-14, 0] },
            { "template": "Wall", "position": [14, 0] },
            { "template": "Lantern", "position": [-6, 0] },
            { "template": "Crate", "position": [-11, 0] },
            { "template": "Ninja", "position": [-6, 0] },
            {{guard}} ] }
        """;

    /// <summary>Plays <paramref name="levelJson"/> with the script lines given and returns the program's run; shots land in <see cref="Shots"/>.</summary>
    public static ProgramRun Play(string name, string levelJson, double quitAfter, params string[] script)
    {
        var level = Path.Combine(Shots, name + ".json");
        File.WriteAllText(level, levelJson);
        var lines = Path.Combine(Shots, name + ".txt");
        File.WriteAllLines(lines, script);
        var run = GameProgram.Run(window: true, "--level-file", level, "--script", lines, "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return run;
    }

    public static string Shot(string name) => Path.Combine(Shots, name + ".png");

    /// <summary>The mean colour of a rectangle of the picture.</summary>
    public static (float R, float G, float B) Mean(PngImage image, int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = image[x, y];
                (r, g, b) = (r + p.R, g + p.G, b + p.B);
                n++;
            }
        }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    public static TheoryData<string, string> Skies => new()
    {
        { "day", "summer" },
        { "orange", "summer" },
        { "pink", "summer" },
        { "purple", "summer" },
        { "day", "snow" },
        { "purple", "snow" },
    };

    [WindowTheory]
    [MemberData(nameof(Skies))]
    public void Each_sky_shows_its_colours_above_the_room_and_snow_whitens_the_floor(string sky, string ground)
    {
        var name = $"{sky}-{ground}";
        Play(name, Level(sky, ground), 4.3, "3.0 tap Enter", $"4.1 shot {Shot(name)}");
        var image = PngImage.Load(Shot(name));

        // Above the room: sky, sun or moon, clouds and mountains, under the interface's top row.
        var (r, g, b) = Mean(image, 0, 150, 540, 300);
        var looks = sky switch
        {
            "day" => b > r + 40 && b > 160,
            "orange" => r > b + 50 && r > g + 25,
            "pink" => r > g + 25 && b > g && r > 150,
            _ => b > g + 25 && r + g + b < 380,
        };
        Assert.True(looks, $"the {sky} sky should show above the room; its mean colour is ({r:F0}, {g:F0}, {b:F0}). See {Shot(name)}");

        // The floor in front of the ninja: a snow layer or bare boards.
        var floor = Mean(image, 60, 530, 480, 552);
        if (ground == "snow") Assert.True(floor.R > 175 && floor.G > 170 && floor.B > 200, $"a snowy floor should be white, was {floor}");
        else Assert.True(floor.R > floor.B + 25, $"a summer floor should be wood, was {floor}");
    }
}
