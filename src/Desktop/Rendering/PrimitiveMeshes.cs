using System.Numerics;
using Nightstep.Engine.Rendering;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The drawing library's copy of every primitive shape, uploaded once. The coarse set has fewer facets on
/// the round shapes, for depth pictures where small parts cover a few texels and the facets never show.
/// </summary>
sealed class PrimitiveMeshes : IDisposable
{
    readonly Mesh[] meshes = new Mesh[Enum.GetValues<PrimitiveShape>().Length];

    public PrimitiveMeshes(bool coarse = false)
    {
        var (rings, segments) = coarse ? (8, 16) : (16, 28);
        meshes[(int)PrimitiveShape.Box] = Upload(MeshGeometry.Box());
        meshes[(int)PrimitiveShape.Sphere] = Upload(MeshGeometry.Sphere(rings, segments));
        meshes[(int)PrimitiveShape.Capsule] = Upload(MeshGeometry.Sphere(rings, segments, stretch: 1f));
        meshes[(int)PrimitiveShape.Cylinder] = Upload(MeshGeometry.Cylinder(segments));
        meshes[(int)PrimitiveShape.Plane] = Upload(MeshGeometry.Plane(10f));
        meshes[(int)PrimitiveShape.Quad] = Upload(MeshGeometry.Quad());
    }

    public Mesh this[PrimitiveShape shape] => meshes[(int)shape];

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
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (var i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
    }
}
