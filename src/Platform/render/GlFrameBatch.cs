using Raylib_cs;
using Texture2D = StoryHost.Platform.Assets.Texture2D;

namespace StoryHost.Platform.Render;

/// <summary>
/// Plays a draw list on GL into the bound frame buffer: all its vertices and all its indices go up in one buffer
/// upload each, small textures are drawn from one shared atlas, and commands that follow each other with the same
/// texture, mask pass and stencil state are one indexed draw; GL state changes only where a draw differs from the one
/// before. Grey-out travels in the vertices, so it never splits a draw.
/// </summary>
internal sealed unsafe class GlFrameBatch : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in float vertexGray;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragGray;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y); // textures are uploaded top row first
            fragColor = vertexColor;
            fragGray = vertexGray;
            gl_Position = mvp * vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    // Mask passes write the stencil only where their texture is not transparent, so a rounded sprite masks a rounded shape.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragGray;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform float maskPass;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (maskPass > 0.5 && texel.a < 0.01) discard; // the texture's shape, whatever the mask's colour
            vec4 c = texel * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(grey), fragGray), c.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp;
    private readonly int _maskPass;
    private readonly uint _vao;
    private readonly uint _vertexBuffer;
    private readonly uint _indexBuffer;
    private readonly GlTextureAtlas _atlas = new();
    private readonly List<uint> _textureOf = new();
    private DrawVertex[] _vertices = new DrawVertex[4096];
    private bool _disposed;

    public GlFrameBatch()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("the frame's shader did not compile");
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
        _maskPass = Raylib.GetShaderLocation(_shader, "maskPass");
        uint vao, vb, ib;
        Gl.glGenVertexArrays(1, &vao);
        Gl.glGenBuffers(1, &vb);
        Gl.glGenBuffers(1, &ib);
        _vao = vao;
        _vertexBuffer = vb;
        _indexBuffer = ib;

        Gl.glBindVertexArray(_vao);
        Gl.glBindBuffer(Gl.ArrayBuffer, _vertexBuffer);
        Gl.glBindBuffer(Gl.ElementArrayBuffer, _indexBuffer);
        var stride = sizeof(DrawVertex);
        Attribute("vertexPosition", 2, Gl.Float, false, stride, 0);
        Attribute("vertexTexCoord", 2, Gl.Float, false, stride, 8);
        Attribute("vertexColor", 4, Gl.UnsignedByte, true, stride, 16);
        Attribute("vertexGray", 1, Gl.Float, false, stride, 20);
        Gl.glBindVertexArray(0);
        Gl.glBindBuffer(Gl.ArrayBuffer, 0);
    }

    /// <summary>
    /// Draws <paramref name="list"/>, whose coordinates are device pixels of a <paramref name="deviceWidth"/> by
    /// <paramref name="deviceHeight"/> frame, into <paramref name="frame"/> of the bound target (GL pixels, bottom-left
    /// origin). Nothing is drawn outside the frame; the frame is cleared to the list's colour first.
    /// </summary>
    public void Play(DrawList list, GpuTextures textures, PixelRect frame, int deviceWidth, int deviceHeight)
    {
        Rlgl.DrawRenderBatchActive(); // whatever raylib holds goes first
        LastDrawCount = 0;
        Gl.glViewport(frame.X, frame.Y, frame.Width, frame.Height);
        Gl.glEnable(Gl.ScissorTest);
        Gl.glScissor(frame.X, frame.Y, frame.Width, frame.Height);
        var clear = list.ClearColor;
        Gl.glClearColor(clear.r, clear.g, clear.b, clear.a);
        Gl.glStencilMask(0xFF);
        Gl.glClearStencil(0);
        Gl.glClear(Gl.ColorBufferBit | Gl.StencilBufferBit);

        var vertices = list.Vertices;
        var indices = list.Indices;
        if (list.Commands.Count == 0 || indices.Length == 0)
        {
            Gl.glDisable(Gl.ScissorTest);
            return;
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Gl.glEnable(Gl.StencilTest);

        Gl.glUseProgram(_shader.Id);
        var mvp = stackalloc float[16];
        Ortho(deviceWidth, deviceHeight, mvp);
        Gl.glUniformMatrix4fv(_mvp, 1, 0, mvp);
        Gl.glUniform1f(_maskPass, 0);
        Gl.glActiveTexture(Gl.Texture0);
        Gl.glBindVertexArray(_vao);
        // Textures small enough share the atlas: their meshes' texture coordinates move into their copy there.
        if (_vertices.Length < vertices.Length) _vertices = new DrawVertex[Math.Max(vertices.Length, _vertices.Length * 2)];
        vertices.CopyTo(_vertices);
        _textureOf.Clear();
        var listed = list.Commands;
        for (var c = 0; c < listed.Count; c++) // by index: the interface's enumerator would be an object a frame
            _textureOf.Add(listed[c].Kind == DrawKind.Scissor ? 0 : Resolve(listed[c], textures));
        Gl.glBindBuffer(Gl.ArrayBuffer, _vertexBuffer);
        fixed (DrawVertex* v = _vertices) Gl.glBufferData(Gl.ArrayBuffer, (nint)vertices.Length * sizeof(DrawVertex), v, Gl.StreamDraw);
        fixed (int* i = indices) Gl.glBufferData(Gl.ElementArrayBuffer, (nint)indices.Length * sizeof(int), i, Gl.StreamDraw);

        var state = new State { Texture = uint.MaxValue, Stencil = (uint.MaxValue, -1, uint.MaxValue) };
        var scaleX = (float)frame.Width / deviceWidth;
        var scaleY = (float)frame.Height / deviceHeight;
        int runStart = 0, runCount = 0;
        var commands = list.Commands;
        for (var k = 0; k < commands.Count; k++)
        {
            var cmd = commands[k];
            if (cmd.Kind == DrawKind.Scissor)
            {
                Draw(runStart, ref runCount);
                var clip = cmd.Clip is { } r ? frame.Intersect(PixelRect.Round(frame.X + r.xMin * scaleX, frame.Y + r.yMin * scaleY,
                    frame.X + r.xMax * scaleX, frame.Y + r.yMax * scaleY)) : frame;
                Gl.glScissor(clip.X, clip.Y, clip.Width, clip.Height);
                continue;
            }
            if (cmd.IndexCount == 0) continue;
            var mask = cmd.Kind != DrawKind.Mesh;
            var texture = _textureOf[k];
            var stencil = StencilOf(cmd);
            // Meshes that follow each other with the same state are one draw: their indices are consecutive.
            if (runCount > 0 && texture == state.Texture && mask == state.Mask && stencil == state.Stencil && cmd.FirstIndex == runStart + runCount)
            {
                runCount += cmd.IndexCount;
                continue;
            }
            Draw(runStart, ref runCount);
            if (texture != state.Texture)
            {
                Gl.glBindTexture(Gl.Texture2D, texture);
                state.Texture = texture;
            }
            if (mask != state.Mask)
            {
                Gl.glUniform1f(_maskPass, mask ? 1 : 0);
                var write = (byte)(mask ? 0 : 1);
                Gl.glColorMask(write, write, write, write);
                state.Mask = mask;
            }
            if (stencil != state.Stencil)
            {
                Gl.glStencilFunc(stencil.Func, stencil.Ref, 0xFF);
                Gl.glStencilOp(Gl.Keep, Gl.Keep, stencil.Pass);
                state.Stencil = stencil;
            }
            runStart = cmd.FirstIndex;
            runCount = cmd.IndexCount;
        }
        Draw(runStart, ref runCount);
        _atlas.EndFrame();

        Gl.glColorMask(1, 1, 1, 1);
        Gl.glBindVertexArray(0);
        Gl.glBindBuffer(Gl.ArrayBuffer, 0);
        Gl.glBindTexture(Gl.Texture2D, 0);
        Gl.glUseProgram(0);
        Gl.glDisable(Gl.StencilTest);
        Gl.glDisable(Gl.ScissorTest);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws made by the last <see cref="Play"/> (for tests and diagnostics).</summary>
    public int LastDrawCount { get; private set; }

    private void Draw(int firstIndex, ref int count)
    {
        if (count == 0) return;
        Gl.glDrawElements(Gl.Triangles, count, Gl.UnsignedInt, (nint)firstIndex * sizeof(int));
        LastDrawCount++;
        count = 0;
    }

    // The GL texture a command draws from: the atlas, with its vertices' coordinates moved into the copy, or its own.
    private uint Resolve(in DrawCommand cmd, GpuTextures textures)
    {
        var alphaOnly = cmd.AlphaOnly && cmd.Kind == DrawKind.Mesh;
        if (_atlas.Place(cmd.Texture ?? Texture2D.whiteTexture, alphaOnly) is not { } slot) return textures.Get(cmd.Texture, alphaOnly);
        float size = GlTextureAtlas.Size;
        for (var i = cmd.FirstVertex; i < cmd.FirstVertex + cmd.VertexCount; i++)
        {
            ref var v = ref _vertices[i];
            // Rows count from the top in the atlas, and v from the bottom in the mesh.
            v.u = (slot.X + v.u * slot.Width) / size;
            v.v = 1f - (slot.Y + (1f - v.v) * slot.Height) / size;
        }
        return _atlas.Id;
    }

    private static (uint Func, int Ref, uint Pass) StencilOf(in DrawCommand cmd) => cmd.Kind switch
    {
        DrawKind.StencilPush => (Gl.Equal, cmd.StencilRef - 1, Gl.Incr),
        DrawKind.StencilPop => (Gl.Equal, cmd.StencilRef, Gl.Decr),
        _ => (cmd.Stencil switch
        {
            StencilTest.Equal => Gl.Equal,
            StencilTest.NotEqual => Gl.NotEqual,
            _ => Gl.Always,
        }, cmd.StencilRef, Gl.Keep),
    };

    // Device pixels (y up) to clip space, column-major as GL reads it.
    private static void Ortho(int width, int height, float* m)
    {
        new Span<float>(m, 16).Clear();
        m[0] = 2f / width;
        m[5] = 2f / height;
        m[10] = -1;
        m[12] = -1;
        m[13] = -1;
        m[15] = 1;
    }

    private void Attribute(string name, int size, uint type, bool normalized, int stride, int offset)
    {
        var location = Raylib.GetShaderLocationAttrib(_shader, name);
        if (location < 0) return; // unused by the shader
        Gl.glVertexAttribPointer((uint)location, size, type, (byte)(normalized ? 1 : 0), stride, offset);
        Gl.glEnableVertexAttribArray((uint)location);
    }

    private struct State
    {
        public uint Texture;
        public bool Mask;
        public (uint Func, int Ref, uint Pass) Stencil;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        uint vao = _vao, vb = _vertexBuffer, ib = _indexBuffer;
        Gl.glDeleteBuffers(1, &vb);
        Gl.glDeleteBuffers(1, &ib);
        Gl.glDeleteVertexArrays(1, &vao);
        _atlas.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
