using System.Numerics;
using System.Runtime.InteropServices;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// The UI's triangles for one frame, kept on the CPU and drawn from buffers of our own with raylib's
/// default shader: one upload and a handful of draws in place of raylib's immediate mode, which pays a
/// native call per vertex and starts a new draw at every change of texture or primitive.
/// A run of triangles that shares a texture and a clip is one draw.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Indices are 16-bit: a draw starts afresh before its vertices outgrow them.
    private const int MaxVerticesPerDraw = ushort.MaxValue;

    [StructLayout(LayoutKind.Sequential)]
    internal struct UiVertex
    {
        public float X, Y, Z, U, V;
        public uint Rgba;
    }

    /// <summary>Triangles drawn with one texture (a GL id, or a camera target looked up when drawn) under one clip.</summary>
    private record struct Draw(int IndexStart, int IndexCount, int VertexBase, uint Texture, int Target, bool IsTarget, bool Clipped, UiRect Clip);

    /// <summary>One set of GL buffers; two take turns so a frame never writes a buffer the last frame still draws from.</summary>
    private struct GpuSet
    {
        public uint Vao, Vbo, Ebo;
        public int VertexCapacity, IndexCapacity;
        public int Version;
    }

    private UiVertex[] _vertices = new UiVertex[4096];
    private ushort[] _indices = new ushort[8192];
    private int _vertexCount, _indexCount;
    private readonly List<Draw> _draws = [];
    private readonly GpuSet[] _sets = new GpuSet[2];
    private int _turn;
    private int _version;
    private readonly uint _shader;
    private readonly int _locPosition, _locTexcoord, _locColor, _locMvp, _locDiffuse, _locTexture;

    // The state the next triangles are drawn with.
    private uint _texture;
    private int _target;
    private bool _isTarget;
    private bool _clipped;
    private UiRect _clip;

    public UiBatch()
    {
        _shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        _locPosition = locs[(int)ShaderLocationIndex.VertexPosition];
        _locTexcoord = locs[(int)ShaderLocationIndex.VertexTexcoord01];
        _locColor = locs[(int)ShaderLocationIndex.VertexColor];
        _locMvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        _locDiffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        _locTexture = locs[(int)ShaderLocationIndex.MapAlbedo];
    }

    /// <summary>Whether the GL has vertex array objects (raylib's desktop GL does; a GL 2.1 build would not).</summary>
    public static bool Supported
    {
        get
        {
            uint vao = Rlgl.LoadVertexArray();
            if (vao == 0)
                return false;
            Rlgl.UnloadVertexArray(vao);
            return true;
        }
    }

    /// <summary>Starts a new frame's geometry (the buffers upload it again on their next turn).</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _draws.Clear();
        _texture = 0;
        _isTarget = false;
        _clipped = false;
        _version++;
    }

    public void UseTexture(uint glTexture)
    {
        _texture = glTexture;
        _isTarget = false;
    }

    public void UseTarget(int targetId)
    {
        _target = targetId;
        _isTarget = true;
    }

    public void ClipTo(UiRect r)
    {
        _clipped = true;
        _clip = r;
    }

    public void Unclip() => _clipped = false;

    /// <summary>
    /// Room for <paramref name="vertices"/> vertices and <paramref name="indices"/> indices in the current
    /// draw; returns the number the first new vertex has within that draw.
    /// </summary>
    public int Reserve(int vertices, int indices)
    {
        if (_draws.Count == 0 || !Same(_draws[^1]) || _vertexCount - _draws[^1].VertexBase + vertices > MaxVerticesPerDraw)
            _draws.Add(new Draw(_indexCount, 0, _vertexCount, _texture, _target, _isTarget, _clipped, _clip));
        if (_vertexCount + vertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));
        if (_indexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
        return _vertexCount - _draws[^1].VertexBase;
    }

    private bool Same(in Draw d) =>
        d.IsTarget == _isTarget && (_isTarget ? d.Target == _target : d.Texture == _texture)
        && d.Clipped == _clipped && (!_clipped || d.Clip == _clip);

    /// <summary>Adds a vertex (call <see cref="Reserve"/> first).</summary>
    public void Vertex(float x, float y, float u, float v, uint rgba) =>
        _vertices[_vertexCount++] = new UiVertex { X = x, Y = y, Z = -0.5f, U = u, V = v, Rgba = rgba };

    /// <summary>Adds a triangle by vertex numbers within the current draw (call <see cref="Reserve"/> first).</summary>
    public void Triangle(int a, int b, int c)
    {
        ushort[] ix = _indices;
        int n = _indexCount;
        ix[n] = (ushort)a;
        ix[n + 1] = (ushort)b;
        ix[n + 2] = (ushort)c;
        _indexCount = n + 3;
        Draw d = _draws[^1];
        _draws[^1] = d with { IndexCount = d.IndexCount + 3 };
    }

    /// <summary>Draws what was added since <see cref="Clear"/>, after whatever raylib holds in its own batch.</summary>
    public void Submit(Dictionary<int, RenderTexture2D> targets)
    {
        Rlgl.DrawRenderBatchActive();
        if (_indexCount == 0)
            return;
        _turn ^= 1;
        ref GpuSet set = ref _sets[_turn];
        Upload(ref set);
        bool clipped = false;
        UiRect clip = default;
        Bind(set);
        foreach (Draw d in _draws)
        {
            if (d.IndexCount == 0)
                continue;
            uint tex = d.Texture;
            if (d.IsTarget)
                tex = targets.TryGetValue(d.Target, out RenderTexture2D rt) ? rt.Texture.Id : 0;
            if (tex == 0)
                continue;
            if (d.Clipped != clipped || (d.Clipped && d.Clip != clip))
            {
                clipped = d.Clipped;
                clip = d.Clip;
                // raylib's own scissor keeps the rectangle exactly as before (it flips y for the target drawn to).
                if (clipped)
                    Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));
                else
                    Raylib.EndScissorMode();
                Bind(set);
            }
            Rlgl.EnableTexture(tex);
            int stride = sizeof(UiVertex), at = d.VertexBase * stride;
            Attribute(_locPosition, 3, GlFloat, false, stride, at);
            Attribute(_locTexcoord, 2, GlFloat, false, stride, at + 12);
            Attribute(_locColor, 4, GlUnsignedByte, true, stride, at + 20);
            Rlgl.DrawVertexArrayElements(d.IndexStart, d.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (clipped)
            Raylib.EndScissorMode();
    }

    private void Bind(in GpuSet set)
    {
        Rlgl.EnableShader(_shader);
        Matrix4x4 mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_locMvp, mvp);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(_locDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(_locTexture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(set.Vao);
        Rlgl.EnableVertexBuffer(set.Vbo);
    }

    private static void Attribute(int loc, int size, int type, bool normalized, int stride, int offset)
    {
        if (loc < 0)
            return;
        Rlgl.SetVertexAttribute((uint)loc, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)loc);
    }

    /// <summary>Sends this frame's geometry to the set, unless it already holds it; grows the set when it is too small.</summary>
    private void Upload(ref GpuSet set)
    {
        if (set.Vao != 0 && set.Version == _version)
            return;
        if (set.Vao == 0 || set.VertexCapacity < _vertexCount || set.IndexCapacity < _indexCount)
        {
            Free(ref set);
            set.VertexCapacity = Math.Max(_vertices.Length, _vertexCount);
            set.IndexCapacity = Math.Max(_indices.Length, _indexCount);
            set.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(set.Vao);
            set.Vbo = Rlgl.LoadVertexBuffer(null, set.VertexCapacity * sizeof(UiVertex), true);
            set.Ebo = Rlgl.LoadVertexBufferElement(null, set.IndexCapacity * sizeof(ushort), true);
        }
        Rlgl.EnableVertexArray(set.Vao);
        fixed (UiVertex* v = _vertices)
            Rlgl.UpdateVertexBuffer(set.Vbo, v, _vertexCount * sizeof(UiVertex), 0);
        fixed (ushort* ix = _indices)
            Rlgl.UpdateVertexBufferElements(set.Ebo, ix, _indexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        set.Version = _version;
    }

    private static void Free(ref GpuSet set)
    {
        if (set.Vao == 0)
            return;
        Rlgl.UnloadVertexBuffer(set.Vbo);
        Rlgl.UnloadVertexBuffer(set.Ebo);
        Rlgl.UnloadVertexArray(set.Vao);
        set = default;
    }

    public void Dispose()
    {
        for (int i = 0; i < _sets.Length; i++)
            Free(ref _sets[i]);
    }
}
