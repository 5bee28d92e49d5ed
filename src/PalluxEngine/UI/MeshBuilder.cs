using System.Numerics;
using System.Runtime.InteropServices;

namespace PalluxEngine.UI;

/// <summary>
/// The mesh a graphic fills: vertices and a triangle list over them. A quad added with
/// <see cref="AddQuad"/> is four vertices (top-left, top-right, bottom-right, bottom-left) and the
/// triangles (0, 1, 2) and (2, 3, 0), so its triangle stream reads corners 0, 1, 2, 2, 3, 0.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;

    /// <summary>Changes with every edit, so that a graphic knows when its placed copy is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Number of triangle indices (three per triangle).</summary>
    public int IndexCount => _indices.Count;

    public ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    public void Clear()
    {
        Version++;
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVertex(in UIVertex vertex)
    {
        Version++;
        _vertices.Add(vertex);
    }

    public void AddVertex(Vector3 position, Color color, Vector2 uv0) => AddVertex(new UIVertex(position, color, uv0));

    public void AddTriangle(int a, int b, int c)
    {
        int count = _vertices.Count;
        if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(a), "a triangle index names no vertex");
        Version++;
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four corners in the order top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(ReadOnlySpan<UIVertex> corners)
    {
        if (corners.Length != 4) throw new ArgumentException("a quad has four corners", nameof(corners));
        Version++;
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++) _vertices.Add(corners[i]);
        _indices.Add(start);
        _indices.Add(start + 1);
        _indices.Add(start + 2);
        _indices.Add(start + 2);
        _indices.Add(start + 3);
        _indices.Add(start);
    }

    public UIVertex GetVertex(int index) => _vertices[index];

    public void SetVertex(int index, in UIVertex vertex)
    {
        _vertices[index] = vertex;
        Version++;
    }

    /// <summary>Replaces <paramref name="vertices"/>' contents with the vertex list, four per quad as added.</summary>
    public void GetVertices(List<UIVertex> vertices)
    {
        vertices.Clear();
        vertices.AddRange(_vertices);
    }

    /// <summary>Replaces <paramref name="stream"/>' contents with one vertex per triangle index.</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < _indices.Count) stream.Capacity = _indices.Count;
        foreach (int index in _indices) stream.Add(_vertices[index]);
    }

    /// <summary>Replaces the mesh with a triangle stream: three vertices per triangle, no sharing.</summary>
    public void SetTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0) throw new ArgumentException("a triangle stream holds three vertices per triangle", nameof(stream));
        Clear();
        _vertices.AddRange(stream);
        Version++;
        for (int i = 0; i < stream.Count; i++) _indices.Add(i);
    }

    /// <summary>Replaces the mesh with quads: four corners each, top-left first, clockwise.</summary>
    public void SetQuads(List<UIVertex> corners)
    {
        if (corners.Count % 4 != 0) throw new ArgumentException("quads hold four corners each", nameof(corners));
        Clear();
        Span<UIVertex> all = CollectionsMarshal.AsSpan(corners);
        for (int i = 0; i < all.Length; i += 4) AddQuad(all.Slice(i, 4));
    }
}
