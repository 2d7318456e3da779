/*
 * Finds a handful of GL functions at run time, keeps them as static function pointers and wraps
 * them in typed calls. Load fills the pointers on its first run, and GetString, HasMultisample,
 * MaxSamples and EnableDepthCompare call it themselves and return a fallback answer when a
 * function is missing. The render buffer, framebuffer and blit wrappers neither load nor check for
 * null, so HasMultisample must have returned true before they are used. GlDriver builds its report
 * from GetString.
 */
using System.Runtime.InteropServices;

namespace Showroom.Desktop.Rendering;

/// <summary>
/// The few GL entry points the window needs beyond what raylib wraps: the driver's name, multisampled
/// render buffers and framebuffer blits. They are taken from the GL loader inside raylib (the same
/// pointers raylib itself calls), or else from the system's GL library. Call only with the window's GL
/// context current, after the window opened.
/// </summary>
internal static unsafe class GlNative
{
    public const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01, GL_VERSION = 0x1F02;
    public const uint GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    public const uint GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00, GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const uint GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6, GL_MAX_SAMPLES = 0x8D57;
    public const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600;
    public const uint GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_COMPARE_MODE = 0x884C, GL_TEXTURE_COMPARE_FUNC = 0x884D, GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_LEQUAL = 0x0203;

    /// <summary>
    /// Set at the start of Load, not at its end, so the search happens once; a function that was
    /// not found then stays null for the rest of the process.
    /// </summary>
    private static bool s_loaded;
    private static delegate* unmanaged<uint, byte*> s_getString;
    private static delegate* unmanaged<uint, int*, void> s_getIntegerv;
    private static delegate* unmanaged<int, uint*, void> s_genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> s_deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> s_bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> s_renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> s_framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint, void> s_bindFramebuffer;
    private static delegate* unmanaged<uint, uint> s_checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blitFramebuffer;
    private static delegate* unmanaged<uint, uint, void> s_bindTexture;
    private static delegate* unmanaged<uint, uint, int, void> s_texParameteri;

    private static void Load()
    {
        if (s_loaded) return;
        s_loaded = true;
        IntPtr raylib = IntPtr.Zero, system = IntPtr.Zero;
        // Resolving through the binding's assembly applies its library search rules, so this
        // should reach the raylib that is already loaded. The handle is never freed, because the
        // pointers taken from it must stay valid.
        try { NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out raylib); } catch (Exception) { raylib = IntPtr.Zero; }
        string systemName = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        try { NativeLibrary.TryLoad(systemName, out system); } catch (Exception) { system = IntPtr.Zero; }
        IntPtr wglGet = IntPtr.Zero;
        // On Windows opengl32.dll exports only the old GL 1.1 functions; newer ones such as
        // glBlitFramebuffer come from the driver through wglGetProcAddress.
        if (OperatingSystem.IsWindows() && system != IntPtr.Zero) NativeLibrary.TryGetExport(system, "wglGetProcAddress", out wglGet);

        // Tries three sources in order and returns zero when none has the function. For
        // "glBindFramebuffer" that is the variable glad_glBindFramebuffer in raylib, then an
        // export of that name in the system library, then wglGetProcAddress on Windows.
        IntPtr Find(string name)
        {
            // raylib's loader keeps each entry point in a variable named glad_<name>
            if (raylib != IntPtr.Zero && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && slot != IntPtr.Zero)
            {
                // The export is the address of a variable, so it takes one more read to get the
                // function. That variable is null until raylib has loaded GL, which is one reason
                // the window must be open before the first Load.
                var p = *(IntPtr*)slot;
                if (p != IntPtr.Zero) return p;
            }
            if (system != IntPtr.Zero && NativeLibrary.TryGetExport(system, name, out var direct) && direct != IntPtr.Zero) return direct;
            if (wglGet != IntPtr.Zero)
            {
                var ansi = Marshal.StringToHGlobalAnsi(name);
                try
                {
                    var p = ((delegate* unmanaged[Stdcall]<IntPtr, IntPtr>)wglGet)(ansi);
                    if ((long)p > 3 && (long)p != -1) return p; // wgl returns small values for "not there"
                }
                finally { Marshal.FreeHGlobal(ansi); }
            }
            return IntPtr.Zero;
        }

        // Nothing checks these casts: each signature must match the GL prototype in argument order
        // and width, or the call corrupts its arguments.
        s_getString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
        s_getIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv");
        s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        s_bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer");
        s_renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample");
        s_framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer");
        s_bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");
        s_checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus");
        s_blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer");
        s_bindTexture = (delegate* unmanaged<uint, uint, void>)Find("glBindTexture");
        s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)Find("glTexParameteri");
    }

    /// <summary>A GL string (vendor, renderer, version), or "" when it cannot be read.</summary>
    public static string GetString(uint name)
    {
        Load();
        if (s_getString == null) return "";
        var p = s_getString(name);
        // The driver owns the returned bytes, so they are copied into a managed string and not
        // freed. An empty renderer string makes GlDriver count the driver as software.
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    /// <summary>Whether multisampled render buffers and blits can be used.</summary>
    public static bool HasMultisample
    {
        get
        {
            Load();
            // All eight functions are required together, since creating, attaching, checking and
            // resolving a multisampled buffer needs the whole set. The integer query is not among
            // them; MaxSamples copes with its absence by itself.
            return s_genRenderbuffers != null && s_deleteRenderbuffers != null && s_bindRenderbuffer != null && s_renderbufferStorageMultisample != null
                && s_framebufferRenderbuffer != null && s_bindFramebuffer != null && s_checkFramebufferStatus != null && s_blitFramebuffer != null;
        }
    }

    /// <summary>
    /// Returns the driver's sample limit, or 0 when the query function is missing. A driver that
    /// rejects the query leaves v untouched, so that also gives 0.
    /// </summary>
    public static int MaxSamples()
    {
        Load();
        if (s_getIntegerv == null) return 0;
        int v = 0;
        s_getIntegerv(GL_MAX_SAMPLES, &v);
        return v;
    }

    /// <summary>
    /// Only reserves a name; RenderbufferStorageMultisample gives it memory. The caller owns the id
    /// and hands it back to DeleteRenderbuffer.
    /// </summary>
    public static uint GenRenderbuffer() { uint id = 0; s_genRenderbuffers(1, &id); return id; }
    /// <summary>
    /// Id 0 returns before the pointer is touched, so cleaning up a buffer that was never made
    /// works even when GL was not loaded.
    /// </summary>
    public static void DeleteRenderbuffer(uint id) { if (id != 0) s_deleteRenderbuffers(1, &id); }
    public static void RenderbufferStorageMultisample(uint id, int samples, uint format, int w, int h)
    {
        // Storage is set on the bound buffer, not by id, hence the bind first; afterwards the
        // binding is left at 0.
        s_bindRenderbuffer(GL_RENDERBUFFER, id);
        s_renderbufferStorageMultisample(GL_RENDERBUFFER, samples, format, w, h);
        s_bindRenderbuffer(GL_RENDERBUFFER, 0);
    }
    /// <summary>
    /// Acts on the framebuffer currently bound to GL_FRAMEBUFFER, so BindFramebuffer must come
    /// first. The same holds for FramebufferComplete.
    /// </summary>
    public static void FramebufferRenderbuffer(uint attachment, uint renderbuffer) => s_framebufferRenderbuffer(GL_FRAMEBUFFER, attachment, GL_RENDERBUFFER, renderbuffer);
    public static void BindFramebuffer(uint target, uint fbo) => s_bindFramebuffer(target, fbo);
    public static bool FramebufferComplete() => s_checkFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;

    /// <summary>
    /// Makes a depth texture answer lookups with the share of its (bilinearly weighted) texels that pass a
    /// "less or equal" test against the given depth, what shadow samplers read. False when GL could not be reached.
    /// </summary>
    public static bool EnableDepthCompare(uint texture)
    {
        Load();
        if (s_bindTexture == null || s_texParameteri == null) return false;
        // Binds on whichever texture unit is active and leaves that unit with no texture, so a
        // caller relying on that binding must restore it.
        s_bindTexture(GL_TEXTURE_2D, texture);
        s_texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, (int)GL_COMPARE_REF_TO_TEXTURE);
        s_texParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, (int)GL_LEQUAL);
        s_bindTexture(GL_TEXTURE_2D, 0);
        return true;
    }

    /// <summary>Copies the colour of one framebuffer into another (resolving samples; same size).</summary>
    public static void BlitColor(uint from, uint to, int w, int h)
    {
        s_bindFramebuffer(GL_READ_FRAMEBUFFER, from);
        s_bindFramebuffer(GL_DRAW_FRAMEBUFFER, to);
        // Both rectangles are the same because GL does not allow scaling when it resolves samples.
        // Only colour is copied, not depth.
        s_blitFramebuffer(0, 0, w, h, 0, 0, w, h, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        // GL_FRAMEBUFFER sets both the read and the draw binding, so the window's framebuffer is
        // current afterwards, not the one bound before the call.
        s_bindFramebuffer(GL_FRAMEBUFFER, 0);
    }
}
