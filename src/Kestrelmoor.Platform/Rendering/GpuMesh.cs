using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrelmoor.Platform;

/// <summary>One instance of a batched draw: world matrix (row-vector convention) and colour.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 World;
    public Vector4 Color;
}

/// <summary>
/// A mesh on the GPU: one vertex array with position, normal and colour buffers plus a per-instance buffer
/// (world matrix rows and colour, advanced once per instance). Every batch of the mesh is one instanced draw.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const uint LocPosition = 0;
    public const uint LocNormal = 1;
    public const uint LocColor = 2;
    public const uint LocInstanceRow0 = 3;
    public const uint LocInstanceColor = 7;
    private const int GlFloat = 0x1406;
    private const int GlTriangles = 0x0004;

    private readonly uint _vao;
    private readonly uint _positions;
    private readonly uint _normals;
    private readonly uint _colors;
    private uint _instances;
    private int _instanceCapacity;

    public int VertexCount { get; }

    /// <summary>
    /// Bumps whenever a new GL context starts drawing (a window reopened): GPU copies made for an older context
    /// are stale and are uploaded again.
    /// </summary>
    public static int ContextGeneration { get; private set; }

    public static void BeginContext() => ContextGeneration++;

    private readonly int _generation;

    /// <summary>Whether the buffers belong to the GL context drawing now (only those may be released).</summary>
    public bool IsCurrentContext => _generation == ContextGeneration;

    private GpuMesh(Mesh mesh)
    {
        _generation = ContextGeneration;
        VertexCount = mesh.VertexCount;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = mesh.Positions)
            _positions = Rlgl.LoadVertexBuffer(p, VertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(LocPosition, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(LocPosition);
        fixed (Vector3* n = mesh.Normals)
            _normals = Rlgl.LoadVertexBuffer(n, VertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(LocNormal, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(LocNormal);
        fixed (Color* c = mesh.Colors)
            _colors = Rlgl.LoadVertexBuffer(c, VertexCount * sizeof(Color), false);
        Rlgl.SetVertexAttribute(LocColor, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(LocColor);
        AllocateInstances(64);
        Rlgl.DisableVertexArray();
    }

    public static GpuMesh For(Mesh mesh)
    {
        if (mesh.Gpu is { } gpu && gpu._generation == ContextGeneration)
            return gpu;
        return mesh.Gpu = new GpuMesh(mesh);
    }

    private void AllocateInstances(int capacity)
    {
        if (_instances != 0)
            Rlgl.UnloadVertexBuffer(_instances);
        _instanceCapacity = capacity;
        _instances = Rlgl.LoadVertexBuffer(null, capacity * sizeof(InstanceData), true);
        var stride = sizeof(InstanceData);
        for (uint row = 0; row < 4; row++)
        {
            Rlgl.SetVertexAttribute(LocInstanceRow0 + row, 4, GlFloat, false, stride, (int)(row * 16));
            Rlgl.EnableVertexAttribute(LocInstanceRow0 + row);
            Rlgl.SetVertexAttributeDivisor(LocInstanceRow0 + row, 1);
        }
        Rlgl.SetVertexAttribute(LocInstanceColor, 4, GlFloat, false, stride, 64);
        Rlgl.EnableVertexAttribute(LocInstanceColor);
        Rlgl.SetVertexAttributeDivisor(LocInstanceColor, 1);
    }

    /// <summary>Uploads the instances and draws them in one call; the caller has bound the shader and its uniforms.</summary>
    public void DrawInstanced(ReadOnlySpan<InstanceData> instances)
    {
        if (instances.Length == 0 || VertexCount == 0)
            return;
        Rlgl.EnableVertexArray(_vao);
        if (instances.Length > _instanceCapacity)
        {
            var capacity = _instanceCapacity;
            while (capacity < instances.Length)
                capacity *= 2;
            Rlgl.EnableVertexBuffer(_instances);
            AllocateInstances(capacity);
        }
        Rlgl.EnableVertexBuffer(_instances);
        // Fresh storage each draw: the shadow pass and the camera draw the same mesh from this buffer in one
        // frame, and overwriting storage that a queued draw still reads would make the rasteriser finish it first.
        fixed (InstanceData* p = instances)
            if (!Gl.ReplaceArrayBuffer(p, instances.Length * sizeof(InstanceData), _instanceCapacity * sizeof(InstanceData)))
                Rlgl.UpdateVertexBuffer(_instances, p, instances.Length * sizeof(InstanceData), 0);
        Rlgl.DrawVertexArrayInstanced(0, VertexCount, instances.Length);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_colors);
        Rlgl.UnloadVertexBuffer(_instances);
        Rlgl.UnloadVertexArray(_vao);
    }
}
