/*
 * Checks which assemblies the warm-up picks and which of their methods it compiles ahead of use.
 * The first test looks at the list from ShippedWith, the second counts what CompileType reports
 * for the small nested types below, and the last runs CompileAll over the real list. The nested
 * types exist only to be counted, so adding or removing a member there changes the expected
 * numbers.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Nightstep.Desktop.App;

namespace Nightstep.Desktop.Tests;

public class CodeWarmupTests
{
    [Fact]
    public void The_warm_up_covers_the_engine_the_game_and_the_physics_engine_but_not_the_framework()
    {
        var assemblies = CodeWarmup.ShippedWith(typeof(CodeWarmup).Assembly);
        var names = assemblies.Select(a => a.GetName().Name).ToList();
        // The folder of the assembly that defines object is the shared framework's, so an assembly
        // loaded from under it was not shipped with the game.
        var framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;

        Assert.Contains("Nightstep", names);
        Assert.Contains("Nightstep.Engine", names);
        Assert.Contains("Nightstep.Game", names);
        Assert.Contains("Jitter2", names);
        Assert.Equal(names.Distinct().Count(), names.Count);
        Assert.DoesNotContain(assemblies, a => a.Location.StartsWith(framework, StringComparison.Ordinal));
    }

    [Fact]
    public void Only_methods_with_a_body_and_no_open_generic_parameter_are_compiled()
    {
        // Two methods and the constructor; not the abstract, generic, native or inherited ones.
        Assert.Equal(3, CodeWarmup.CompileType(typeof(Mixed)));
        Assert.Equal(1, CodeWarmup.CompileType(typeof(Abstract))); // its constructor
        Assert.Equal(0, CodeWarmup.CompileType(typeof(Generic<>)));
        // The two are the primary constructor and Get.
        Assert.Equal(2, CodeWarmup.CompileType(typeof(Generic<int>))); // a closed instantiation has a body to compile
    }

    [Fact]
    public void Every_shipped_assembly_is_compiled_without_an_error_escaping()
    {
        var compiled = CodeWarmup.CompileAll(CodeWarmup.ShippedWith(typeof(CodeWarmup).Assembly));
        // A floor rather than an exact count, so ordinary code changes don't break the test.
        Assert.True(compiled > 1000, $"{compiled} methods compiled");
    }

    abstract class MixedBase
    {
        /// <summary>
        /// Declared on the base, so it must not count towards Mixed, whose total would otherwise be
        /// 4.
        /// </summary>
        public int Inherited() => 1;
    }

    sealed class Mixed : MixedBase
    {
        public int Plain(int x) => x + 1;
        static string Private() => "x";
        public static T Open<T>(T value) => value;
        [DllImport("libc", EntryPoint = "getpid")]
        static extern int NativeCall();
    }

    abstract class Abstract
    {
        public abstract void Undefined();
    }

    sealed class Generic<T>(T value)
    {
        public T Get() => value;
    }
}
