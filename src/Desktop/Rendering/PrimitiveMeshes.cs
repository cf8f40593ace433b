/*
 * Builds each shape's levels of detail with DetailLevels, copies them into the library's mesh
 * buffers and uploads them to the graphics card. All of it happens in the constructor, so a
 * graphics context must exist by then. Afterwards the indexers only look meshes up, until Dispose
 * releases them.
 */
using System.Numerics;
using Nightstep.Engine.Rendering;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Nightstep.Desktop.Rendering;

/// <summary>The drawing library's copy of every primitive shape at each of its levels of detail, uploaded once.</summary>
sealed class PrimitiveMeshes : IDisposable
{
    /// <summary>
    /// Indexed by the shape's numeric value, then by level with full detail last; the enum's values
    /// must run from 0 without gaps.
    /// </summary>
    readonly Mesh[][] meshes = new Mesh[Enum.GetValues<PrimitiveShape>().Length][];

    public PrimitiveMeshes()
    {
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            var levels = meshes[(int)shape] = new Mesh[DetailLevels.Count(shape)];
            for (var l = 0; l < levels.Length; l++) levels[l] = Upload(DetailLevels.Build(shape, l));
        }
    }

    /// <summary>The shape at full detail.</summary>
    public Mesh this[PrimitiveShape shape] => meshes[(int)shape][^1];

    /// <summary>The shape at level <paramref name="detail"/> (see <see cref="DetailLevels"/>).</summary>
    public Mesh this[PrimitiveShape shape, int detail] => meshes[(int)shape][detail];

    static Mesh Upload(MeshGeometry g)
    {
        var mesh = new Mesh(g.Positions.Count, g.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < g.Positions.Count; i++)
        {
            v[i] = g.Positions[i];
            n[i] = g.Normals[i];
        }
        for (var i = 0; i < g.Indices.Count; i++) idx[i] = g.Indices[i];
        // Passed by reference because the upload writes the buffer handles into the struct;
        // returning it earlier would lose them. False marks the data as static.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var levels in meshes)
        {
            foreach (var mesh in levels) Raylib.UnloadMesh(mesh);
        }
    }
}
