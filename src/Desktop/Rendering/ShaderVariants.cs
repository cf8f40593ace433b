using Raylib_cs;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The programs one shader source compiles to under different switches, each made on first use or warmed ahead,
/// one a call. A software rasteriser runs every branch of a shader for every pixel, even one a uniform rules
/// out, so a program holds only the code its switches select.
/// </summary>
sealed class ShaderVariants<T>(int count, Func<int, T> make, Func<T, Shader> shaderOf) : IDisposable where T : class
{
    readonly T?[] made = new T?[count];

    /// <summary>The program of variant <paramref name="index"/>, compiled now if it was not yet.</summary>
    public T this[int index] => made[index] ??= make(index);

    /// <summary>
    /// Compiles one variant not made yet, if any (false when all are): called once a frame from the start, so a
    /// variant first needed in play (fog, the shadow, a dial) does not stall a frame on its compile.
    /// </summary>
    public bool WarmOne()
    {
        for (var i = 0; i < made.Length; i++)
        {
            if (made[i] is not null) continue;
            made[i] = make(i);
            return true;
        }
        return false;
    }

    /// <summary><paramref name="source"/> with <paramref name="defines"/> after its first line (the version line).</summary>
    public static string WithDefines(string source, string defines) => source.Insert(source.IndexOf('\n') + 1, defines);

    public void Dispose()
    {
        foreach (var program in made)
        {
            if (program is not null) Raylib.UnloadShader(shaderOf(program));
        }
    }
}
