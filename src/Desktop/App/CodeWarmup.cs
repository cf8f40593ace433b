using System.Reflection;
using System.Runtime.CompilerServices;
using Nightstep.Engine;

namespace Nightstep.Desktop.App;

/// <summary>
/// Compiles the game's own code on a background thread while the window shows the loading screen and the
/// menu. The runtime compiles a method when it is first called, on the calling thread: a level's first kill
/// (the ragdoll, its joints, the rewards) first runs hundreds of methods, which cost the frame of that kill
/// 10-40 ms of compiling. Methods of generic types and generic methods are left to the runtime: their
/// instantiations are not known ahead.
/// </summary>
static class CodeWarmup
{
    /// <summary>
    /// Starts compiling every method of <paramref name="roots"/> and of the assemblies they use that ship in the
    /// program's folder (the engine, the physics engine, the drawing library's binding); the framework's own
    /// code is precompiled already.
    /// </summary>
    public static Thread Start(params Assembly[] roots)
    {
        var thread = new Thread(() => Run(roots)) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    static void Run(Assembly[] roots)
    {
        try
        {
            CompileAll(ShippedWith(roots));
        }
        catch (Exception ex)
        {
            // Only a head start: whatever is left is compiled when first called, as without it.
            Log.Debug($"The code warm-up stopped early: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary><paramref name="roots"/> and the assemblies they reference, directly or not, that lie in the program's folder.</summary>
    internal static List<Assembly> ShippedWith(params Assembly[] roots)
    {
        var folder = Path.GetFullPath(AppContext.BaseDirectory);
        var found = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var root in roots)
        {
            if (seen.Add(root.GetName().Name ?? "")) found.Add(root);
        }
        for (var i = 0; i < found.Count; i++)
        {
            foreach (var name in found[i].GetReferencedAssemblies())
            {
                if (name.Name is null || !seen.Add(name.Name)) continue;
                Assembly assembly;
                try
                {
                    assembly = Assembly.Load(name);
                }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    continue;
                }
                if (assembly.IsDynamic || string.IsNullOrEmpty(assembly.Location)) continue;
                if (!Path.GetFullPath(assembly.Location).StartsWith(folder, StringComparison.Ordinal)) continue;
                found.Add(assembly);
            }
        }
        return found;
    }

    /// <summary>Compiles the methods and constructors with a body of every type in <paramref name="assemblies"/>; returns how many.</summary>
    internal static int CompileAll(IEnumerable<Assembly> assemblies)
    {
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                // The types that could be loaded are still worth compiling.
                types = ex.Types;
            }
            foreach (var type in types)
            {
                if (type is not null) compiled += CompileType(type);
            }
        }
        return compiled;
    }

    /// <summary>Compiles the methods and constructors <paramref name="type"/> declares that have a body and no open generic parameter; returns how many.</summary>
    internal static int CompileType(Type type)
    {
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (type.ContainsGenericParameters) return 0;
        var compiled = 0;
        foreach (var method in type.GetMethods(declared)) compiled += Compile(method);
        foreach (var constructor in type.GetConstructors(declared)) compiled += Compile(constructor);
        return compiled;
    }

    static int Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException
            or InvalidProgramException or TypeLoadException or MemberAccessException or BadImageFormatException)
        {
            // A method the runtime will not compile ahead (one only callable from native code, say) is compiled when called, as before.
            return 0;
        }
    }
}
