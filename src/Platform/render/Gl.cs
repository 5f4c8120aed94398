/*
 * Binds a set of OpenGL functions and constants by hand. Each public wrapper forwards its
 * arguments unchanged to a private function pointer of the same name with a leading underscore,
 * and Load fills those pointers while the type is initialised. The first wrapper call triggers
 * that, so a GL context must be current on the calling thread by then. Later calls cost only the
 * jump through the pointer. Nothing here reads GL's error state, so a bad argument raises no
 * exception.
 */
using System.Runtime.InteropServices;

namespace StoryHost.Platform.Render;

/// <summary>The GL calls raylib does not expose or that the frame's batch makes itself: stencil, buffers, indexed draws, frame buffers.</summary>
internal static unsafe class Gl
{

    /// <summary>
    /// Constants are compiled into their callers, so reading one neither starts the look-ups nor
    /// needs a context.
    /// </summary>
    public const uint Framebuffer = 0x8D40;
    public const uint Renderbuffer = 0x8D41;
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint FramebufferComplete = 0x8CD5;
    /// <summary>
    /// Shares its name with the StencilTest enum of this namespace: Gl.StencilTest is a capability
    /// for glEnable, while the bare name outside this class is the enum.
    /// </summary>
    public const uint StencilTest = 0x0B90;
    public const uint ScissorTest = 0x0C11;
    public const uint ColorBufferBit = 0x4000;
    public const uint StencilBufferBit = 0x0400;
    public const uint Keep = 0x1E00;
    /// <summary>
    /// GlFrameBatch pairs this with an Equal test. A push to depth 1 passes where the stencil holds
    /// 0 and raises it to 1; overlapping triangles of the same push then fail the test, so a pixel
    /// is raised only once. The pop tests for 1 and lowers it to 0.
    /// </summary>
    public const uint Incr = 0x1E02;
    public const uint Decr = 0x1E03;
    public const uint Equal = 0x0202;
    public const uint NotEqual = 0x0205;
    public const uint Always = 0x0207;
    public const uint ArrayBuffer = 0x8892;
    /// <summary>
    /// This binding is stored in the bound vertex array object, while the ArrayBuffer binding is
    /// not. That is why GlFrameBatch rebinds only its vertex buffer before uploading a frame.
    /// </summary>
    public const uint ElementArrayBuffer = 0x8893;
    public const uint StreamDraw = 0x88E0;
    public const uint Float = 0x1406;
    public const uint UnsignedByte = 0x1401;
    /// <summary>
    /// Matches the int indices of a draw list: they are never negative there, so their 32 bits read
    /// the same unsigned.
    /// </summary>
    public const uint UnsignedInt = 0x1405;
    public const uint Triangles = 0x0004;
    public const uint Texture2D = 0x0DE1;
    public const uint Texture0 = 0x84C0;

    public static void glEnable(uint cap) => _glEnable(cap);
    public static void glDisable(uint cap) => _glDisable(cap);
    public static void glStencilFunc(uint func, int reference, uint mask) => _glStencilFunc(func, reference, mask);
    /// <summary>
    /// With no depth test active, a pixel that passes the stencil test takes the zpass action.
    /// </summary>
    public static void glStencilOp(uint fail, uint zfail, uint zpass) => _glStencilOp(fail, zfail, zpass);
    /// <summary>
    /// The mask limits glClear too, so it must be open before the stencil is cleared.
    /// </summary>
    public static void glStencilMask(uint mask) => _glStencilMask(mask);
    public static void glClearStencil(int s) => _glClearStencil(s);
    public static void glClearColor(float r, float g, float b, float a) => _glClearColor(r, g, b, a);
    public static void glClear(uint mask) => _glClear(mask);
    /// <summary>
    /// GL booleans are single bytes, 0 or 1. The mask also applies to colour clears: left at 0
    /// after a mask pass, it would keep the next frame's clear from writing any colour.
    /// </summary>
    public static void glColorMask(byte r, byte g, byte b, byte a) => _glColorMask(r, g, b, a);
    public static void glViewport(int x, int y, int width, int height) => _glViewport(x, y, width, height);
    /// <summary>
    /// Also bounds glClear while ScissorTest is enabled, which keeps a clear inside its frame.
    /// </summary>
    public static void glScissor(int x, int y, int width, int height) => _glScissor(x, y, width, height);
    public static void glBindFramebuffer(uint target, uint framebuffer) => _glBindFramebuffer(target, framebuffer);
    public static uint glCheckFramebufferStatus(uint target) => _glCheckFramebufferStatus(target);
    /// <summary>
    /// The caller owns the memory behind ids, which must have room for n names.
    /// </summary>
    public static void glGenRenderbuffers(int n, uint* ids) => _glGenRenderbuffers(n, ids);
    public static void glDeleteRenderbuffers(int n, uint* ids) => _glDeleteRenderbuffers(n, ids);
    public static void glBindRenderbuffer(uint target, uint id) => _glBindRenderbuffer(target, id);
    public static void glRenderbufferStorage(uint target, uint format, int width, int height) => _glRenderbufferStorage(target, format, width, height);
    public static void glFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id) => _glFramebufferRenderbuffer(target, attachment, renderbufferTarget, id);
    public static void glGenVertexArrays(int n, uint* ids) => _glGenVertexArrays(n, ids);
    public static void glDeleteVertexArrays(int n, uint* ids) => _glDeleteVertexArrays(n, ids);
    public static void glBindVertexArray(uint id) => _glBindVertexArray(id);
    public static void glGenBuffers(int n, uint* ids) => _glGenBuffers(n, ids);
    public static void glDeleteBuffers(int n, uint* ids) => _glDeleteBuffers(n, ids);
    public static void glBindBuffer(uint target, uint id) => _glBindBuffer(target, id);
    /// <summary>
    /// The size is in bytes. GL copies the data before returning, so the caller needs to pin the
    /// array only for this call.
    /// </summary>
    public static void glBufferData(uint target, nint size, void* data, uint usage) => _glBufferData(target, size, data, usage);
    /// <summary>
    /// The offset counts bytes into the buffer bound to ArrayBuffer at this moment, and that buffer
    /// is remembered for the attribute. In DrawVertex, four floats put the colour at 16 and its
    /// four bytes put gray at 20.
    /// </summary>
    public static void glVertexAttribPointer(uint index, int size, uint type, byte normalized, int stride, nint offset) => _glVertexAttribPointer(index, size, type, normalized, stride, offset);
    public static void glEnableVertexAttribArray(uint index) => _glEnableVertexAttribArray(index);
    /// <summary>
    /// The offset is in bytes, not indices: starting at index 6 with 32-bit indices means 24.
    /// </summary>
    public static void glDrawElements(uint mode, int count, uint type, nint offset) => _glDrawElements(mode, count, type, offset);
    public static void glActiveTexture(uint unit) => _glActiveTexture(unit);
    public static void glBindTexture(uint target, uint id) => _glBindTexture(target, id);
    public static void glUseProgram(uint program) => _glUseProgram(program);
    /// <summary>
    /// Sets the uniform of the program in use, so glUseProgram must come first; location -1 is
    /// silently ignored.
    /// </summary>
    public static void glUniform1f(int location, float value) => _glUniform1f(location, value);
    public static void glUniformMatrix4fv(int location, int count, byte transpose, float* value) => _glUniformMatrix4fv(location, count, transpose, value);

    // The entry points are looked up once, when the window's GL context is current: on Windows only GL 1.1 is
    // exported by opengl32.dll and the rest come from wglGetProcAddress; elsewhere the GL library exports them all.
    // The static constructor keeps the look-ups from running before the first call, when there may be no context yet.
    static Gl()
    {
    }

    /// <summary>
    /// Must stay above the pointers: static initialisers run in textual order and Load reads this
    /// field, so below them it would still be null.
    /// </summary>
    private static readonly Lazy<nint> _library = new(() => NativeLibrary.Load(
        OperatingSystem.IsWindows() ? "opengl32.dll" :
        OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1"));
    /// <summary>
    /// The cast is unchecked, so the type list must match the C signature exactly; a wrong type or
    /// count corrupts the call instead of failing to compile.
    /// </summary>
    private static readonly delegate* unmanaged<uint, void> _glEnable = (delegate* unmanaged<uint, void>)Load("glEnable");
    private static readonly delegate* unmanaged<uint, void> _glDisable = (delegate* unmanaged<uint, void>)Load("glDisable");
    private static readonly delegate* unmanaged<uint, int, uint, void> _glStencilFunc = (delegate* unmanaged<uint, int, uint, void>)Load("glStencilFunc");
    private static readonly delegate* unmanaged<uint, uint, uint, void> _glStencilOp = (delegate* unmanaged<uint, uint, uint, void>)Load("glStencilOp");
    private static readonly delegate* unmanaged<uint, void> _glStencilMask = (delegate* unmanaged<uint, void>)Load("glStencilMask");
    private static readonly delegate* unmanaged<int, void> _glClearStencil = (delegate* unmanaged<int, void>)Load("glClearStencil");
    private static readonly delegate* unmanaged<float, float, float, float, void> _glClearColor = (delegate* unmanaged<float, float, float, float, void>)Load("glClearColor");
    private static readonly delegate* unmanaged<uint, void> _glClear = (delegate* unmanaged<uint, void>)Load("glClear");
    private static readonly delegate* unmanaged<byte, byte, byte, byte, void> _glColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Load("glColorMask");
    private static readonly delegate* unmanaged<int, int, int, int, void> _glViewport = (delegate* unmanaged<int, int, int, int, void>)Load("glViewport");
    private static readonly delegate* unmanaged<int, int, int, int, void> _glScissor = (delegate* unmanaged<int, int, int, int, void>)Load("glScissor");
    private static readonly delegate* unmanaged<uint, uint, void> _glBindFramebuffer = (delegate* unmanaged<uint, uint, void>)Load("glBindFramebuffer");
    private static readonly delegate* unmanaged<uint, uint> _glCheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Load("glCheckFramebufferStatus");
    private static readonly delegate* unmanaged<int, uint*, void> _glGenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Load("glGenRenderbuffers");
    private static readonly delegate* unmanaged<int, uint*, void> _glDeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Load("glDeleteRenderbuffers");
    private static readonly delegate* unmanaged<uint, uint, void> _glBindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Load("glBindRenderbuffer");
    private static readonly delegate* unmanaged<uint, uint, int, int, void> _glRenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Load("glRenderbufferStorage");
    private static readonly delegate* unmanaged<uint, uint, uint, uint, void> _glFramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Load("glFramebufferRenderbuffer");
    private static readonly delegate* unmanaged<int, uint*, void> _glGenVertexArrays = (delegate* unmanaged<int, uint*, void>)Load("glGenVertexArrays");
    private static readonly delegate* unmanaged<int, uint*, void> _glDeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Load("glDeleteVertexArrays");
    private static readonly delegate* unmanaged<uint, void> _glBindVertexArray = (delegate* unmanaged<uint, void>)Load("glBindVertexArray");
    private static readonly delegate* unmanaged<int, uint*, void> _glGenBuffers = (delegate* unmanaged<int, uint*, void>)Load("glGenBuffers");
    private static readonly delegate* unmanaged<int, uint*, void> _glDeleteBuffers = (delegate* unmanaged<int, uint*, void>)Load("glDeleteBuffers");
    private static readonly delegate* unmanaged<uint, uint, void> _glBindBuffer = (delegate* unmanaged<uint, uint, void>)Load("glBindBuffer");
    private static readonly delegate* unmanaged<uint, nint, void*, uint, void> _glBufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Load("glBufferData");
    private static readonly delegate* unmanaged<uint, int, uint, byte, int, nint, void> _glVertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)Load("glVertexAttribPointer");
    private static readonly delegate* unmanaged<uint, void> _glEnableVertexAttribArray = (delegate* unmanaged<uint, void>)Load("glEnableVertexAttribArray");
    private static readonly delegate* unmanaged<uint, int, uint, nint, void> _glDrawElements = (delegate* unmanaged<uint, int, uint, nint, void>)Load("glDrawElements");
    private static readonly delegate* unmanaged<uint, void> _glActiveTexture = (delegate* unmanaged<uint, void>)Load("glActiveTexture");
    private static readonly delegate* unmanaged<uint, uint, void> _glBindTexture = (delegate* unmanaged<uint, uint, void>)Load("glBindTexture");
    private static readonly delegate* unmanaged<uint, void> _glUseProgram = (delegate* unmanaged<uint, void>)Load("glUseProgram");
    private static readonly delegate* unmanaged<int, float, void> _glUniform1f = (delegate* unmanaged<int, float, void>)Load("glUniform1f");
    private static readonly delegate* unmanaged<int, int, byte, float*, void> _glUniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Load("glUniformMatrix4fv");

    /// <summary>
    /// Throws when a name is found nowhere. As this runs during type initialisation, one missing
    /// function makes the whole class unusable, not just its own wrapper.
    /// </summary>
    private static nint Load(string name)
    {
        if (OperatingSystem.IsWindows())
        {
            // Answers only for the context current on this thread.
            var address = wglGetProcAddress(name);
            // Drivers answer 0 to 3 or -1 for a function they leave to opengl32.dll.
            if (address is < -1 or > 3) return address;
            // Reached for old functions such as glEnable, when the driver returns 0 for them.
            return NativeLibrary.GetExport(_library.Value, name);
        }
        return NativeLibrary.GetExport(_library.Value, name);
    }

    /// <summary>
    /// Resolved at its first call, which happens only on Windows, so the declaration does no harm
    /// elsewhere.
    /// </summary>
    [DllImport("opengl32.dll", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint wglGetProcAddress(string name);
}
