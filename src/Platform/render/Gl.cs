/*
 * Binds the native OpenGL functions and the constants passed to them, with no wrapping or error
 * checking. The signatures follow the C ones, so callers pass raw pointers, byte flags and byte
 * offsets themselves. The calls act on the GL context current on the calling thread, so one must
 * exist first. GlFrameBatch uses them for its buffers, stencil passes and indexed draws, next to
 * raylib's own calls on the same context.
 */
using System.Runtime.InteropServices;

namespace StoryHost.Platform.Render;

/// <summary>The GL calls raylib does not expose or that the frame's batch makes itself: stencil, buffers, indexed draws, frame buffers.</summary>
internal static unsafe class Gl
{
    /// <summary>
    /// The runtime loads the library at the first call, not at start-up, so a missing one shows
    /// only then, as a DllNotFoundException.
    /// </summary>
    private const string Lib = "libGL.so.1";

    public const uint Framebuffer = 0x8D40;
    public const uint Renderbuffer = 0x8D41;
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint StencilTest = 0x0B90;
    public const uint ScissorTest = 0x0C11;
    /// <summary>
    /// The clear bits are combined with OR: colour and stencil together are 0x4400.
    /// </summary>
    public const uint ColorBufferBit = 0x4000;
    public const uint StencilBufferBit = 0x0400;
    public const uint Keep = 0x1E00;
    /// <summary>
    /// Incr and Decr stop at the ends of the stencil's range instead of wrapping round.
    /// </summary>
    public const uint Incr = 0x1E02;
    public const uint Decr = 0x1E03;
    public const uint Equal = 0x0202;
    public const uint NotEqual = 0x0205;
    public const uint Always = 0x0207;
    public const uint ArrayBuffer = 0x8892;
    public const uint ElementArrayBuffer = 0x8893;
    public const uint StreamDraw = 0x88E0;
    public const uint Float = 0x1406;
    public const uint UnsignedByte = 0x1401;
    public const uint UnsignedInt = 0x1405;
    public const uint Triangles = 0x0004;
    public const uint Texture2D = 0x0DE1;
    public const uint Texture0 = 0x84C0;

    [DllImport(Lib)] public static extern void glEnable(uint cap);
    [DllImport(Lib)] public static extern void glDisable(uint cap);
    /// <summary>
    /// Compares the reference with the stored value, both ANDed with the mask. A push to depth 1
    /// tests Equal against 0 and then increments, so meshes with reference 1 pass inside it.
    /// </summary>
    [DllImport(Lib)] public static extern void glStencilFunc(uint func, int reference, uint mask);
    [DllImport(Lib)] public static extern void glStencilOp(uint fail, uint zfail, uint zpass);
    [DllImport(Lib)] public static extern void glStencilMask(uint mask);
    [DllImport(Lib)] public static extern void glClearStencil(int s);
    [DllImport(Lib)] public static extern void glClearColor(float r, float g, float b, float a);
    /// <summary>
    /// Obeys the scissor rectangle and the write masks, so GlFrameBatch sets the scissor and the
    /// stencil mask before clearing.
    /// </summary>
    [DllImport(Lib)] public static extern void glClear(uint mask);
    /// <summary>
    /// The flags are bytes because GL's boolean is one byte, while a C# bool is marshalled as four
    /// by default.
    /// </summary>
    [DllImport(Lib)] public static extern void glColorMask(byte r, byte g, byte b, byte a);
    [DllImport(Lib)] public static extern void glViewport(int x, int y, int width, int height);
    [DllImport(Lib)] public static extern void glScissor(int x, int y, int width, int height);
    [DllImport(Lib)] public static extern void glBindFramebuffer(uint target, uint framebuffer);
    [DllImport(Lib)] public static extern uint glCheckFramebufferStatus(uint target);
    [DllImport(Lib)] public static extern void glGenRenderbuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteRenderbuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindRenderbuffer(uint target, uint id);
    [DllImport(Lib)] public static extern void glRenderbufferStorage(uint target, uint format, int width, int height);
    [DllImport(Lib)] public static extern void glFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id);
    [DllImport(Lib)] public static extern void glGenVertexArrays(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteVertexArrays(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindVertexArray(uint id);
    [DllImport(Lib)] public static extern void glGenBuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glDeleteBuffers(int n, uint* ids);
    [DllImport(Lib)] public static extern void glBindBuffer(uint target, uint id);
    /// <summary>
    /// Copies the data before returning, so the caller need pin its array only for the call.
    /// </summary>
    [DllImport(Lib)] public static extern void glBufferData(uint target, nint size, void* data, uint usage);
    /// <summary>
    /// Stride and offset count bytes in the buffer bound to ArrayBuffer at the time of the call.
    /// With normalized set to 1, a colour byte of 255 reaches the shader as 1.0.
    /// </summary>
    [DllImport(Lib)] public static extern void glVertexAttribPointer(uint index, int size, uint type, byte normalized, int stride, nint offset);
    [DllImport(Lib)] public static extern void glEnableVertexAttribArray(uint index);
    /// <summary>
    /// Count is in indices but offset in bytes: starting at index 6 of 32-bit indices means 24. The
    /// index buffer comes from the bound vertex array.
    /// </summary>
    [DllImport(Lib)] public static extern void glDrawElements(uint mode, int count, uint type, nint offset);
    [DllImport(Lib)] public static extern void glActiveTexture(uint unit);
    [DllImport(Lib)] public static extern void glBindTexture(uint target, uint id);
    [DllImport(Lib)] public static extern void glUseProgram(uint program);
    [DllImport(Lib)] public static extern void glUniform1f(int location, float value);
    [DllImport(Lib)] public static extern void glUniformMatrix4fv(int location, int count, byte transpose, float* value);
}
