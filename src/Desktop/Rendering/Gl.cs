/*
 * Binds OpenGL functions straight from the system library and finds out what the current context
 * can do. Available and SoftwareRasteriser probe on first use and keep the answer in static
 * fields, so a context must be current on the calling thread by then. The raw calls do no checking
 * of their own: a missing library or function shows up as an exception at the first call, which
 * Available turns into a plain false for its probe.
 */
using System.Runtime.InteropServices;

namespace HillRoute.Desktop.Rendering;

/// <summary>The few OpenGL 3.3 calls raylib does not wrap: multisampled renderbuffers, framebuffer blits,
/// the depth test function and a finish. They act on raylib's current context.</summary>
internal static unsafe class Gl
{
    /// <summary>
    /// The library's name on Linux; where the loader can't find it, Probe answers false.
    /// </summary>
    private const string Lib = "libGL.so.1";

    /// <summary>
    /// These values are fixed by the OpenGL standard and go to the driver unchanged.
    /// </summary>
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9,
        Renderbuffer = 0x8D41, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00,
        FramebufferComplete = 0x8CD5, Rgba8 = 0x8058, DepthComponent24 = 0x81A6, MaxSamples = 0x8D57,
        ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, Nearest = 0x2600, Linear = 0x2601, Less = 0x0201, LessOrEqual = 0x0203,
        Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803, TextureCompareMode = 0x884C,
        TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303;

    /// <summary>
    /// The pointer must have room for n names and stay put during the call, as a local or pinned
    /// memory does.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glGenFramebuffers")] public static extern void GenFramebuffers(int n, uint* ids);
    [DllImport(Lib, EntryPoint = "glDeleteFramebuffers")] public static extern void DeleteFramebuffers(int n, uint* ids);
    /// <summary>
    /// Framebuffer binds for both reading and drawing, the other two targets for one each; id 0 is
    /// the default framebuffer.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glBindFramebuffer")] public static extern void BindFramebuffer(uint target, uint id);
    /// <summary>
    /// Looks at the framebuffer bound to the target; anything but FramebufferComplete means it
    /// can't be drawn to.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glCheckFramebufferStatus")] public static extern uint CheckFramebufferStatus(uint target);
    [DllImport(Lib, EntryPoint = "glGenRenderbuffers")] public static extern void GenRenderbuffers(int n, uint* ids);
    [DllImport(Lib, EntryPoint = "glDeleteRenderbuffers")] public static extern void DeleteRenderbuffers(int n, uint* ids);
    [DllImport(Lib, EntryPoint = "glBindRenderbuffer")] public static extern void BindRenderbuffer(uint target, uint id);
    /// <summary>
    /// Acts on the bound renderbuffer. The sample count may not exceed MaxSamples, and the
    /// attachments of one framebuffer must agree on it.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glRenderbufferStorageMultisample")]
    public static extern void RenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);
    [DllImport(Lib, EntryPoint = "glFramebufferRenderbuffer")]
    public static extern void FramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id);
    /// <summary>
    /// Takes corners, not sizes, and copies from the read to the draw framebuffer. A mask with
    /// depth needs Nearest, and resolving a multisampled source needs rectangles of equal size.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glBlitFramebuffer")]
    public static extern void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
    [DllImport(Lib, EntryPoint = "glGetIntegerv")] public static extern void GetIntegerv(uint name, int* value);
    /// <summary>
    /// The setting stays in the context until it is changed again, so later draws see it too.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glDepthFunc")] public static extern void DepthFunc(uint func);
    [DllImport(Lib, EntryPoint = "glBlendFuncSeparate")]
    public static extern void BlendFuncSeparate(uint srcRgb, uint dstRgb, uint srcAlpha, uint dstAlpha);
    /// <summary>
    /// Blocks until the GPU has completed the commands given so far, which stalls a frame but makes
    /// timings meaningful.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glFinish")] public static extern void Finish();
    [DllImport(Lib, EntryPoint = "glBindTexture")] public static extern void BindTexture(uint target, uint id);
    [DllImport(Lib, EntryPoint = "glTexParameteri")] public static extern void TexParameteri(uint target, uint name, int value);
    /// <summary>
    /// The driver owns the returned text, so it comes back as a raw pointer that must not be freed;
    /// a string return type would have the marshaller try to free it.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glGetString")] private static extern byte* GetString(uint name);

    private const uint RendererName = 0x1F01;

    /// <summary>Whether the context draws on the CPU (Mesa's llvmpipe or softpipe, or another software
    /// rasteriser), where every multisample is paid for in full.</summary>
    public static bool SoftwareRasteriser => !MultisampleOnSoftware && (s_software ??= ProbeSoftware());

    /// <summary>Set by the bench host to measure and test multisampling on a software rasteriser too.</summary>
    internal static bool MultisampleOnSoftware { get; set; }
    /// <summary>
    /// Null until first asked. MultisampleOnSoftware is tested before this field, so switching it
    /// on overrides a kept answer without erasing it.
    /// </summary>
    private static bool? s_software;

    private static bool ProbeSoftware()
    {
        // Without this check GetString would throw where the library is missing.
        if (!Available) return false;
        // A null pointer becomes an empty name, which matches no software rasteriser.
        var name = Marshal.PtrToStringUTF8((nint)GetString(RendererName)) ?? "";
        return IsSoftware(name);
    }

    /// <summary>Whether a GL_RENDERER string names a software rasteriser.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the calls above can be made here (the library is found once).</summary>
    public static bool Available => s_available ??= Probe();
    /// <summary>
    /// Null means not tried yet; a false is kept just like a true.
    /// </summary>
    private static bool? s_available;

    /// <summary>
    /// Native functions are bound at their first call, so a real call is made to see whether it
    /// works; the sample count itself is dropped.
    /// </summary>
    private static bool Probe()
    {
        try
        {
            int samples = 0;
            GetIntegerv(MaxSamples, &samples);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Only for names that yield a single integer: one with more values would write past v. A name
    /// OpenGL rejects writes nothing, so the result is 0.
    /// </summary>
    public static int GetInt(uint name)
    {
        int v = 0;
        GetIntegerv(name, &v);
        return v;
    }
}
