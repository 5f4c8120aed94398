using Raylib_cs;

namespace StoryHost.Platform.Render;

/// <summary>
/// Plays a draw list on GL into the bound frame buffer: all its vertices and all its indices go up in one buffer
/// upload each, then each command is one indexed draw, with GL state changed only where the command differs from
/// the one before. Grey-out travels in the vertices, so it never splits a draw.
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
        Gl.glBindBuffer(Gl.ArrayBuffer, _vertexBuffer);
        fixed (DrawVertex* v = vertices) Gl.glBufferData(Gl.ArrayBuffer, (nint)vertices.Length * sizeof(DrawVertex), v, Gl.StreamDraw);
        fixed (int* i = indices) Gl.glBufferData(Gl.ElementArrayBuffer, (nint)indices.Length * sizeof(int), i, Gl.StreamDraw);

        var state = new State { Texture = uint.MaxValue, Stencil = (uint.MaxValue, -1, uint.MaxValue) };
        var scaleX = (float)frame.Width / deviceWidth;
        var scaleY = (float)frame.Height / deviceHeight;
        foreach (var cmd in list.Commands)
        {
            if (cmd.Kind == DrawKind.Scissor)
            {
                var clip = cmd.Clip is { } r ? frame.Intersect(PixelRect.Round(frame.X + r.xMin * scaleX, frame.Y + r.yMin * scaleY,
                    frame.X + r.xMax * scaleX, frame.Y + r.yMax * scaleY)) : frame;
                Gl.glScissor(clip.X, clip.Y, clip.Width, clip.Height);
                continue;
            }
            if (cmd.IndexCount == 0) continue;
            var mask = cmd.Kind != DrawKind.Mesh;
            var texture = textures.Get(cmd.Texture, cmd.AlphaOnly && !mask);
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
            var stencil = StencilOf(cmd);
            if (stencil != state.Stencil)
            {
                Gl.glStencilFunc(stencil.Func, stencil.Ref, 0xFF);
                Gl.glStencilOp(Gl.Keep, Gl.Keep, stencil.Pass);
                state.Stencil = stencil;
            }
            Gl.glDrawElements(Gl.Triangles, cmd.IndexCount, Gl.UnsignedInt, (nint)cmd.FirstIndex * sizeof(int));
        }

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
        Raylib.UnloadShader(_shader);
    }
}
