/*
 * Tests how LevelSpawnManager turns the saved level into a level number, a template and a loop
 * count, and whether it builds that template. The constructor registers twenty small templates,
 * each marking its root with its own number, so a test can tell which was built. Spawn then saves
 * a level, builds the manager with the wanted settings and runs one step. Results are read from
 * the manager's fields and from the static currentLevel.
 */
using Nightstep.Engine;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Level;

public class LevelSpawnTests : FrameworkFixture
{
    public LevelSpawnTests()
    {
        for (var n = 1; n <= 20; n++)
        {
            // The copy is needed because the lambda runs later, when the template is built.
            // Capturing n itself would give 21 for each of them.
            var number = n;
            Resources.Register($"Levels/Level {n}", new Template($"Level {n}", root => root.AddComponent<LevelTemplateName>().templateName = number));
        }
    }

    LevelSpawnManager Spawn(int saved, int levelCount, int[] tutorial, Action<LevelSpawnManager>? configure = null)
    {
        SA.SaveData.level = saved;
        // The settings are applied in the setup callback, with the caller's configure last, so it
        // can override the count and tutorials set here.
        var manager = Host.Build(() => new SceneObject("Spawner").AddComponent<LevelSpawnManager>(m =>
        {
            m.levelCount = levelCount;
            m.tutorialLevels = tutorial;
            configure?.Invoke(m);
        }));
        Host.Step();
        return manager;
    }

    /// <summary>
    /// From the end of the list on, the rows agree with this sum: the saved level minus the number
    /// of tutorial entries indexes the levels that are not tutorials. With 34 saved, 20 levels and
    /// 5 tutorials, 34 - 5 = 29; over 15 levels that is loop 1, index 14, so template 20. The row
    /// with 25 counts it although no such level exists: 20 - 3 = 17 picks 20 from levels 3 to 20,
    /// still in loop 0.
    /// </summary>
    public static TheoryData<int, int, int[], int, int, int> Choices => new()
    {
        // saved level, level count, tutorial levels, level number, template, loops
        { 0, 20, [1, 2, 3, 4, 5], 1, 1, 0 },
        { 4, 20, [1, 2, 3, 4, 5], 5, 5, 0 },
        { 19, 20, [1, 2, 3, 4, 5], 20, 20, 0 },
        { 20, 20, [1, 2, 3, 4, 5], 21, 6, 1 },
        { 34, 20, [1, 2, 3, 4, 5], 35, 20, 1 },
        { 35, 20, [1, 2, 3, 4, 5], 36, 6, 2 },
        { 20, 20, [1, 2, 25], 21, 20, 0 },
        { 0, 1, [], 1, 1, 0 },
        { 7, 1, [], 8, 1, 7 },
        { 5, 3, [1], 6, 2, 2 },
    };

    [Theory, MemberData(nameof(Choices))]
    public void The_template_follows_the_saved_level_and_loops_without_tutorials(int saved, int count, int[] tutorial, int number, int template, int loops)
    {
        var m = Spawn(saved, count, tutorial);
        Assert.Equal(number, m.levelNumber);
        Assert.Equal(template, m.levelName);
        Assert.Equal(loops, m.loops);
        Assert.Equal(template, LevelSpawnManager.currentLevel!.GetComponent<LevelTemplateName>()!.templateName);
    }

    [Theory]
    [InlineData(-3, 3, new int[0], 1)]   // a negative saved level wraps into the list
    [InlineData(1, 2, new[] { 1, 2, 3, 4 }, 2)] // more tutorial entries than levels behind the player
    public void Negative_indices_wrap_into_the_list_instead_of_crashing(int saved, int count, int[] tutorial, int expectedTemplate)
    {
        // For the first row, -3 over three levels wraps to index 0, hence template 1.
        var m = Spawn(saved, count, tutorial);
        Assert.Equal(expectedTemplate, m.levelName);
        Assert.NotNull(LevelSpawnManager.currentLevel);
        Assert.DoesNotContain(Host.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void With_spawn_off_the_numbers_are_computed_but_nothing_is_built()
    {
        var m = Spawn(3, 20, [], m => m.spawn = false);
        Assert.Equal(4, m.levelNumber);
        // levelName stays 0 because no template was chosen, while levelNumber is still the saved
        // level plus one.
        Assert.Equal(0, m.levelName);
        Assert.Null(LevelSpawnManager.currentLevel);
    }

    [Fact]
    public void A_forced_template_is_built_when_set_and_ignored_when_empty()
    {
        var forced = new Template("Forced", root => root.AddComponent<LevelTemplateName>().templateName = 99);
        var m = Spawn(2, 20, [], m => { m.openThis = true; m.openThisLevel = forced; });
        Assert.Equal(99, LevelSpawnManager.currentLevel!.GetComponent<LevelTemplateName>()!.templateName);
        Assert.Equal(0, m.levelName);

        // The first manager must go before the second is made, since currentLevel is static. This
        // also checks that destroying the manager clears it.
        SceneObject.Destroy(m.SceneObject);
        Host.Step();
        Assert.Null(LevelSpawnManager.currentLevel);

        // openThis is set but openThisLevel is left null, so the normal choice applies: 2 saved
        // gives template 3.
        var normal = Spawn(2, 20, [], m => m.openThis = true);
        Assert.Equal(3, normal.levelName);
    }

    [Fact]
    public void A_missing_template_leaves_the_scene_without_a_level()
    {
        // Removes the templates registered by the constructor. The choice is still made and
        // recorded, and only the build comes to nothing.
        Resources.Clear();
        var m = Spawn(0, 5, []);
        Assert.Equal(1, m.levelName);
        Assert.Null(LevelSpawnManager.currentLevel);
    }
}
