using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace MergeBattery.Running;

/// <summary>
/// Checks that the driver can make the OpenGL 3.3 core-profile context the game draws with, before
/// raylib tries: when it cannot, raylib's window creation crashes the process instead of failing.
/// </summary>
internal static unsafe class GlProbe
{
    const int GlRenderer = 0x1F01, GlVersion = 0x1F02;
    // The same numbers in GLX_ARB_create_context and WGL_ARB_create_context.
    const int ContextMajorVersion = 0x2091, ContextMinorVersion = 0x2092, ContextProfileMask = 0x9126, ContextCoreProfileBit = 0x1;

    /// <summary>What keeps the game from drawing, in one line, or null when a 3.3 core context can be made.</summary>
    public static string? Problem()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Wgl.Problem();
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return Glx.Problem();
            // Every Mac the window library runs on makes 3.3 core contexts.
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            // An odd driver library: nothing certain to say, so let the window try.
            return null;
        }
    }

    /// <summary>The line for a driver that could not make the context, from what its old-style context reports.</summary>
    internal static string Message(string? version, string? renderer)
    {
        const string Need = "OpenGL 3.3 is needed to draw the game, but this system's driver ";
        const string Advice = "; update the graphics driver";
        version = OneLine(version);
        renderer = OneLine(renderer);
        if (LeadingVersion(version, out var rest) is { } offered && offered < new Version(3, 3))
        {
            return $"{Need}offers only {offered.Major}.{offered.Minor}{InBrackets(rest, renderer)}{Advice}";
        }
        // Enough by its own account, yet no core context: an old driver that has no core profile.
        return $"{Need}could not make a 3.3 core-profile context{InBrackets(version.Length > 0 ? "it reports " + version : "", renderer)}{Advice}";
    }

    static string InBrackets(string a, string b) => (a.Length, b.Length) switch
    {
        (0, 0) => "",
        (0, _) => $" ({b})",
        (_, 0) => $" ({a})",
        _ => $" ({a}, {b})",
    };

    /// <summary>The "major.minor" a GL_VERSION string starts with, and the driver's words after it.</summary>
    static Version? LeadingVersion(string version, out string rest)
    {
        var end = version.IndexOf(' ');
        var number = end < 0 ? version : version[..end];
        var dots = number.Split('.');
        if (dots.Length >= 2
            && int.TryParse(dots[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            && int.TryParse(dots[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor))
        {
            // Some drivers write "3.1.0 - Build 9.17", Mesa "3.0 (Compatibility Profile) Mesa 22.3.6".
            rest = end < 0 ? "" : version[end..].TrimStart(' ', '-');
            if (rest.StartsWith('(') && rest.IndexOf(')') is var close and > 0) rest = rest[(close + 1)..].TrimStart();
            return new Version(major, minor);
        }
        rest = version;
        return null;
    }

    /// <summary>A driver's string made fit for a one-line message.</summary>
    static string OneLine(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return "";
        var b = new StringBuilder(text.Length);
        foreach (var c in text) b.Append(char.IsControl(c) ? ' ' : c);
        return b.ToString().Trim();
    }

    static string? Utf8(sbyte* text) => text == null ? null : Marshal.PtrToStringUTF8((nint)text);

    static bool HasWord(string list, string word) => Array.IndexOf(list.Split(' ', StringSplitOptions.RemoveEmptyEntries), word) >= 0;

    /// <summary>Through GLX on the X display, the way the window library makes its context.</summary>
    static class Glx
    {
        const int XRenderable = 0x8012, DrawableType = 0x8010, RenderType = 0x8011, DoubleBuffer = 5;
        const int RedSize = 8, GreenSize = 9, BlueSize = 10, AlphaSize = 11, DepthSize = 12;
        const int WindowBit = 0x1, PbufferBit = 0x4, RgbaBit = 0x1, RgbaType = 0x8014;
        const int PbufferWidth = 0x8041, PbufferHeight = 0x8040;

        static int s_errors;
        static nint s_gl, s_x11;
        static delegate* unmanaged<nint, int, int> s_sync;
        static delegate* unmanaged<void*, int> s_free;
        static delegate* unmanaged<nint, int, int*, int*, nint*> s_chooseConfig;
        static delegate* unmanaged<nint, nint, void> s_destroyContext;

        static nint Gl(string name) => NativeLibrary.GetExport(s_gl, name);
        static nint X(string name) => NativeLibrary.GetExport(s_x11, name);

        public static string? Problem()
        {
            // Never freed: the display's GLX state calls back into libGL when the display closes, and
            // the window library loads it again straight after.
            if (!NativeLibrary.TryLoad("libGL.so.1", out s_gl))
            {
                return "cannot load libGL.so.1, which drawing the game needs (on Debian: apt-get install libgl1 libglx-mesa0)";
            }
            // The display's own check has said what is wrong with it already.
            if (!NativeLibrary.TryLoad("libX11.so.6", out s_x11)) return null;
            s_sync = (delegate* unmanaged<nint, int, int>)X("XSync");
            s_free = (delegate* unmanaged<void*, int>)X("XFree");
            s_chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)Gl("glXChooseFBConfig");
            s_destroyContext = (delegate* unmanaged<nint, nint, void>)Gl("glXDestroyContext");

            // The display check's connection, when it has one: a second would cost another handshake.
            var display = DisplayProbe.Connection;
            var own = display == 0;
            if (own) display = ((delegate* unmanaged<sbyte*, nint>)X("XOpenDisplay"))(null);
            if (display == 0) return null;
            try
            {
                return Check(display);
            }
            finally
            {
                if (own) ((delegate* unmanaged<nint, int>)X("XCloseDisplay"))(display);
            }
        }

        static string? Check(nint display)
        {
            int errorBase, eventBase;
            if (((delegate* unmanaged<nint, int*, int*, int>)Gl("glXQueryExtension"))(display, &errorBase, &eventBase) == 0)
            {
                return $"the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' has no GLX extension, so it cannot show OpenGL, which the game draws with";
            }
            var screen = ((delegate* unmanaged<nint, int>)X("XDefaultScreen"))(display);

            // What the window library asks for; failing that any RGBA window config, which it would still take.
            int* wanted = stackalloc int[]
            {
                XRenderable, 1, DrawableType, WindowBit, RenderType, RgbaBit, DoubleBuffer, 1,
                RedSize, 8, GreenSize, 8, BlueSize, 8, AlphaSize, 8, DepthSize, 24, 0,
            };
            int* any = stackalloc int[] { DrawableType, WindowBit, RenderType, RgbaBit, 0 };
            var config = FirstConfig(display, screen, wanted);
            if (config == 0) config = FirstConfig(display, screen, any);
            if (config == 0) return "the X display offers no OpenGL format to draw a window in (no RGBA window config); update the graphics driver";

            // The driver refuses a context with an X error (GLXBadFBConfig, BadMatch), which the
            // default handler answers by ending the process.
            var setHandler = (delegate* unmanaged<nint, nint>)X("XSetErrorHandler");
            s_errors = 0;
            var previous = setHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnXError);
            try
            {
                return CanMakeCore(display, screen, config) ? null : OldStyle(display, screen);
            }
            finally
            {
                s_sync(display, 0);
                setHandler(previous);
            }
        }

        static nint FirstConfig(nint display, int screen, int* attributes)
        {
            int count;
            var configs = s_chooseConfig(display, screen, attributes, &count);
            if (configs == null) return 0;
            var first = count > 0 ? configs[0] : 0;
            s_free(configs);
            return first;
        }

        static bool CanMakeCore(nint display, int screen, nint config)
        {
            var extensions = Utf8(((delegate* unmanaged<nint, int, sbyte*>)Gl("glXQueryExtensionsString"))(display, screen));
            if (extensions == null || !HasWord(extensions, "GLX_ARB_create_context_profile")) return false;
            nint address;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8) address = ((delegate* unmanaged<byte*, nint>)Gl("glXGetProcAddressARB"))(name);
            if (address == 0) return false;
            int* attributes = stackalloc int[] { ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, ContextCoreProfileBit, 0 };
            var context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)address)(display, config, 0, 1, attributes);
            s_sync(display, 0);
            if (context != 0) s_destroyContext(display, context);
            return context != 0 && s_errors == 0;
        }

        /// <summary>The line naming what the driver does offer, read from an old-style context on a 1 x 1 pbuffer.</summary>
        static string OldStyle(nint display, int screen)
        {
            int* attributes = stackalloc int[] { DrawableType, PbufferBit, RenderType, RgbaBit, 0 };
            var config = FirstConfig(display, screen, attributes);
            if (config == 0) return Message(null, null);
            string? version = null, renderer = null;
            s_errors = 0;
            var context = ((delegate* unmanaged<nint, nint, int, nint, int, nint>)Gl("glXCreateNewContext"))(display, config, RgbaType, 0, 1);
            int* size = stackalloc int[] { PbufferWidth, 1, PbufferHeight, 1, 0 };
            var pbuffer = context != 0 ? ((delegate* unmanaged<nint, nint, int*, nint>)Gl("glXCreatePbuffer"))(display, config, size) : 0;
            s_sync(display, 0);
            var makeCurrent = (delegate* unmanaged<nint, nint, nint, nint, int>)Gl("glXMakeContextCurrent");
            if (pbuffer != 0 && s_errors == 0 && makeCurrent(display, pbuffer, pbuffer, context) != 0)
            {
                var get = (delegate* unmanaged<int, sbyte*>)Gl("glGetString");
                version = Utf8(get(GlVersion));
                renderer = Utf8(get(GlRenderer));
                makeCurrent(display, 0, 0, 0);
            }
            if (pbuffer != 0) ((delegate* unmanaged<nint, nint, void>)Gl("glXDestroyPbuffer"))(display, pbuffer);
            if (context != 0) s_destroyContext(display, context);
            return Message(version, renderer);
        }

        [UnmanagedCallersOnly]
        static int OnXError(nint display, nint error)
        {
            s_errors++;
            return 0;
        }
    }

    /// <summary>Through WGL on a hidden window, the way the window library makes its context.</summary>
    static class Wgl
    {
        const uint OwnDc = 0x20, ClipSiblings = 0x04000000, ClipChildren = 0x02000000;
        const uint DrawToWindow = 0x4, SupportOpenGl = 0x20, DoubleBufferFlag = 0x1;

        [StructLayout(LayoutKind.Sequential)]
        struct WindowClass
        {
            public uint cbSize, style;
            public nint lpfnWndProc;
            public int cbClsExtra, cbWndExtra;
            public nint hInstance, hIcon, hCursor, hbrBackground, lpszMenuName, lpszClassName, hIconSm;
        }

        [StructLayout(LayoutKind.Sequential)]
        struct PixelFormat
        {
            public ushort nSize, nVersion;
            public uint dwFlags;
            public byte iPixelType, cColorBits, cRedBits, cRedShift, cGreenBits, cGreenShift, cBlueBits, cBlueShift;
            public byte cAlphaBits, cAlphaShift, cAccumBits, cAccumRedBits, cAccumGreenBits, cAccumBlueBits, cAccumAlphaBits;
            public byte cDepthBits, cStencilBits, cAuxBuffers, iLayerType, bReserved;
            public uint dwLayerMask, dwVisibleMask, dwDamageMask;
        }

        static nint s_gl, s_user, s_gdi;

        static nint Gl(string name) => NativeLibrary.GetExport(s_gl, name);
        static nint User(string name) => NativeLibrary.GetExport(s_user, name);
        static nint Gdi(string name) => NativeLibrary.GetExport(s_gdi, name);

        public static string? Problem()
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out s_gl)) return "cannot load opengl32.dll, which drawing the game needs";
            if (!NativeLibrary.TryLoad("user32.dll", out s_user) || !NativeLibrary.TryLoad("gdi32.dll", out s_gdi)
                || !NativeLibrary.TryLoad("kernel32.dll", out var kernel))
            {
                return null;
            }
            var instance = ((delegate* unmanaged[Stdcall]<char*, nint>)NativeLibrary.GetExport(kernel, "GetModuleHandleW"))(null);
            fixed (char* className = "MergeBatteryGlProbe")
            {
                var wc = new WindowClass
                {
                    cbSize = (uint)sizeof(WindowClass),
                    style = OwnDc,
                    // Windows' own procedure: the window is never shown and handles nothing itself.
                    lpfnWndProc = User("DefWindowProcW"),
                    hInstance = instance,
                    lpszClassName = (nint)className,
                };
                // Without a window there is nothing to ask: the window library will say what is wrong.
                if (((delegate* unmanaged[Stdcall]<WindowClass*, ushort>)User("RegisterClassExW"))(&wc) == 0) return null;
                var window = ((delegate* unmanaged[Stdcall]<uint, char*, char*, uint, int, int, int, int, nint, nint, nint, nint, nint>)User("CreateWindowExW"))(
                    0, className, className, ClipSiblings | ClipChildren, 0, 0, 1, 1, 0, 0, instance, 0);
                try
                {
                    return window == 0 ? null : Check(window);
                }
                finally
                {
                    if (window != 0) ((delegate* unmanaged[Stdcall]<nint, int>)User("DestroyWindow"))(window);
                    ((delegate* unmanaged[Stdcall]<char*, nint, int>)User("UnregisterClassW"))(className, instance);
                }
            }
        }

        static string? Check(nint window)
        {
            var dc = ((delegate* unmanaged[Stdcall]<nint, nint>)User("GetDC"))(window);
            if (dc == 0) return null;
            var makeCurrent = (delegate* unmanaged[Stdcall]<nint, nint, int>)Gl("wglMakeCurrent");
            var delete = (delegate* unmanaged[Stdcall]<nint, int>)Gl("wglDeleteContext");
            nint old = 0;
            try
            {
                var format = new PixelFormat
                {
                    nSize = (ushort)sizeof(PixelFormat),
                    nVersion = 1,
                    dwFlags = DrawToWindow | SupportOpenGl | DoubleBufferFlag,
                    cColorBits = 24,
                    cAlphaBits = 8,
                    cDepthBits = 24,
                };
                var index = ((delegate* unmanaged[Stdcall]<nint, PixelFormat*, int>)Gdi("ChoosePixelFormat"))(dc, &format);
                if (index == 0 || ((delegate* unmanaged[Stdcall]<nint, int, PixelFormat*, int>)Gdi("SetPixelFormat"))(dc, index, &format) == 0)
                {
                    return "this system's graphics driver offers no OpenGL format to draw a window in; update the graphics driver";
                }
                old = ((delegate* unmanaged[Stdcall]<nint, nint>)Gl("wglCreateContext"))(dc);
                if (old == 0 || makeCurrent(dc, old) == 0) return Message(null, null);
                var get = (delegate* unmanaged[Stdcall]<int, sbyte*>)Gl("glGetString");
                var version = Utf8(get(GlVersion));
                var renderer = Utf8(get(GlRenderer));
                nint address;
                fixed (byte* name = "wglCreateContextAttribsARB\0"u8) address = ((delegate* unmanaged[Stdcall]<byte*, nint>)Gl("wglGetProcAddress"))(name);
                // Some drivers answer an unknown name with a small number rather than null.
                if (address is 0 or 1 or 2 or 3 or -1) return Message(version, renderer);
                int* attributes = stackalloc int[] { ContextMajorVersion, 3, ContextMinorVersion, 3, ContextProfileMask, ContextCoreProfileBit, 0 };
                var core = ((delegate* unmanaged[Stdcall]<nint, nint, int*, nint>)address)(dc, 0, attributes);
                if (core == 0) return Message(version, renderer);
                delete(core);
                return null;
            }
            finally
            {
                makeCurrent(0, 0);
                if (old != 0) delete(old);
                ((delegate* unmanaged[Stdcall]<nint, nint, int>)User("ReleaseDC"))(window, dc);
            }
        }
    }
}
