using System;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Render
{
    /// <summary>
    /// The few OpenGL calls the window library does not wrap (multisampled render buffers, the
    /// framebuffer blit, the renderer's name, waiting for the drawing), taken from the library's own GL loader, so they are the functions of the
    /// context it made. Loaded once the window is open; <see cref="Problem"/> says why not when they
    /// are missing.
    /// </summary>
    internal static unsafe class GlFunctions
    {
        public const int GL_RENDERBUFFER = 0x8D41;
        public const int GL_READ_FRAMEBUFFER = 0x8CA8;
        public const int GL_DRAW_FRAMEBUFFER = 0x8CA9;
        public const int GL_FRAMEBUFFER = 0x8D40;
        public const int GL_COLOR_BUFFER_BIT = 0x4000;
        public const int GL_NEAREST = 0x2600;
        public const int GL_MAX_SAMPLES = 0x8D57;
        public const int GL_RGBA8 = 0x8058;
        public const int GL_DEPTH_COMPONENT24 = 0x81A6;
        public const int GL_RENDERER = 0x1F01;

        static bool _loaded;
        static string? _problem;
        static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
        static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
        static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
        static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
        static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;
        static delegate* unmanaged<int, int*, void> _getIntegerv;
        static delegate* unmanaged<void> _finish;
        static delegate* unmanaged<int, byte*> _getString;

        /// <summary>Null when the calls are there (after the window was opened), else why they are not.</summary>
        public static string? Problem
        {
            get
            {
                Load();
                return _problem;
            }
        }

        public static uint GenRenderbuffer()
        {
            uint id;
            _genRenderbuffers(1, &id);
            return id;
        }

        public static void DeleteRenderbuffer(uint id)
        {
            if (id != 0) _deleteRenderbuffers(1, &id);
        }

        public static void RenderbufferStorageMultisample(uint id, int samples, int format, int width, int height)
        {
            _bindRenderbuffer(GL_RENDERBUFFER, id);
            _renderbufferStorageMultisample(GL_RENDERBUFFER, samples, format, width, height);
            _bindRenderbuffer(GL_RENDERBUFFER, 0);
        }

        /// <summary>Copies the colour of framebuffer <paramref name="from"/> into <paramref name="to"/> (same size), resolving its samples.</summary>
        public static void BlitColor(uint from, uint to, int width, int height)
        {
            Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, from);
            Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, to);
            _blitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
            Rlgl.BindFramebuffer(GL_FRAMEBUFFER, 0);
        }

        /// <summary>The renderer's name (GL_RENDERER), e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"; empty when it cannot be read.</summary>
        public static string Renderer()
        {
            Load();
            if (_getString == null) return "";
            var text = _getString(GL_RENDERER);
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }

        /// <summary>Waits until everything drawn so far is done.</summary>
        public static void Finish()
        {
            Load();
            if (_finish != null) _finish();
        }

        public static int GetInteger(int name)
        {
            var value = 0;
            _getIntegerv(name, &value);
            return value;
        }

        static void Load()
        {
            if (_loaded) return;
            _loaded = true;
            try
            {
                var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
                _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glGenRenderbuffers");
                _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(library, "glDeleteRenderbuffers");
                _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Entry(library, "glBindRenderbuffer");
                _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Entry(library, "glRenderbufferStorageMultisample");
                _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Entry(library, "glBlitFramebuffer");
                _getIntegerv = (delegate* unmanaged<int, int*, void>)Entry(library, "glGetIntegerv");
                _finish = (delegate* unmanaged<void>)Entry(library, "glFinish");
                _getString = (delegate* unmanaged<int, byte*>)Entry(library, "glGetString");
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException || e is BadImageFormatException)
            {
                _problem = e.Message;
            }
        }

        // The loader keeps each function in a pointer named glad_ + the function's name, filled when the context was made.
        internal static IntPtr Entry(IntPtr library, string name)
        {
            var slot = NativeLibrary.GetExport(library, "glad_" + name);
            var function = Marshal.ReadIntPtr(slot);
            if (function == IntPtr.Zero) throw new EntryPointNotFoundException(name + " is not loaded (OpenGL 3.0 or later is needed)");
            return function;
        }
    }
}
