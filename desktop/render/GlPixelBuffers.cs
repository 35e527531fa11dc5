using System;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Render
{
    /// <summary>
    /// The OpenGL calls of asynchronous read-backs: pixel pack buffers that glReadPixels fills
    /// without waiting, fences that tell when the copy is done, and mapping to read it. Loaded
    /// like <see cref="GlFunctions"/>, from the window library's own loader, once the window is open.
    /// </summary>
    internal static unsafe class GlPixelBuffers
    {
        const int GL_PIXEL_PACK_BUFFER = 0x88EB;
        const int GL_STREAM_READ = 0x88E1;
        const int GL_MAP_READ_BIT = 0x0001;
        const int GL_RGBA = 0x1908;
        const int GL_UNSIGNED_BYTE = 0x1401;
        const int GL_SYNC_GPU_COMMANDS_COMPLETE = 0x9117;
        const int GL_SYNC_FLUSH_COMMANDS_BIT = 0x0001;
        const int GL_ALREADY_SIGNALED = 0x911A;
        const int GL_CONDITION_SATISFIED = 0x911C;
        const ulong FOREVER = ulong.MaxValue;

        static bool _loaded;
        static string? _problem;
        static delegate* unmanaged<int, uint*, void> _genBuffers;
        static delegate* unmanaged<int, uint*, void> _deleteBuffers;
        static delegate* unmanaged<int, uint, void> _bindBuffer;
        static delegate* unmanaged<int, nint, void*, int, void> _bufferData;
        static delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;
        static delegate* unmanaged<int, nint, nint, int, void*> _mapBufferRange;
        static delegate* unmanaged<int, byte> _unmapBuffer;
        static delegate* unmanaged<int, int, IntPtr> _fenceSync;
        static delegate* unmanaged<IntPtr, int, ulong, int> _clientWaitSync;
        static delegate* unmanaged<IntPtr, void> _deleteSync;

        /// <summary>Null when the calls are there (after the window was opened), else why they are not.</summary>
        public static string? Problem
        {
            get
            {
                Load();
                return _problem;
            }
        }

        /// <summary>A pack buffer of <paramref name="bytes"/>.</summary>
        public static uint Create(int bytes)
        {
            uint id;
            _genBuffers(1, &id);
            _bindBuffer(GL_PIXEL_PACK_BUFFER, id);
            _bufferData(GL_PIXEL_PACK_BUFFER, bytes, null, GL_STREAM_READ);
            _bindBuffer(GL_PIXEL_PACK_BUFFER, 0);
            return id;
        }

        public static void Delete(uint buffer)
        {
            if (buffer != 0) _deleteBuffers(1, &buffer);
        }

        /// <summary>Starts copying the colour of <paramref name="framebuffer"/> into <paramref name="buffer"/>; returns the fence that says when it is done.</summary>
        public static IntPtr BeginRead(uint framebuffer, int width, int height, uint buffer)
        {
            Rlgl.BindFramebuffer(GlFunctions.GL_READ_FRAMEBUFFER, framebuffer);
            _bindBuffer(GL_PIXEL_PACK_BUFFER, buffer);
            _readPixels(0, 0, width, height, GL_RGBA, GL_UNSIGNED_BYTE, null);
            _bindBuffer(GL_PIXEL_PACK_BUFFER, 0);
            Rlgl.BindFramebuffer(GlFunctions.GL_FRAMEBUFFER, 0);
            return _fenceSync(GL_SYNC_GPU_COMMANDS_COMPLETE, 0);
        }

        /// <summary>True once the copy behind <paramref name="fence"/> is done, without waiting.</summary>
        public static bool IsDone(IntPtr fence)
        {
            var result = _clientWaitSync(fence, 0, 0);
            return result == GL_ALREADY_SIGNALED || result == GL_CONDITION_SATISFIED;
        }

        /// <summary>Waits until the copy behind <paramref name="fence"/> is done (mapping waits as well; this only makes it plain).</summary>
        public static void WaitUntilDone(IntPtr fence) => _clientWaitSync(fence, GL_SYNC_FLUSH_COMMANDS_BIT, FOREVER);

        public static void DeleteFence(IntPtr fence)
        {
            if (fence != IntPtr.Zero) _deleteSync(fence);
        }

        /// <summary>Maps <paramref name="buffer"/> for reading; null when the driver refuses. Unmap it before the next read into it.</summary>
        public static byte* Map(uint buffer, int bytes)
        {
            _bindBuffer(GL_PIXEL_PACK_BUFFER, buffer);
            return (byte*)_mapBufferRange(GL_PIXEL_PACK_BUFFER, 0, bytes, GL_MAP_READ_BIT);
        }

        public static void Unmap()
        {
            _unmapBuffer(GL_PIXEL_PACK_BUFFER);
            _bindBuffer(GL_PIXEL_PACK_BUFFER, 0);
        }

        static void Load()
        {
            if (_loaded) return;
            _loaded = true;
            try
            {
                var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
                _genBuffers = (delegate* unmanaged<int, uint*, void>)GlFunctions.Entry(library, "glGenBuffers");
                _deleteBuffers = (delegate* unmanaged<int, uint*, void>)GlFunctions.Entry(library, "glDeleteBuffers");
                _bindBuffer = (delegate* unmanaged<int, uint, void>)GlFunctions.Entry(library, "glBindBuffer");
                _bufferData = (delegate* unmanaged<int, nint, void*, int, void>)GlFunctions.Entry(library, "glBufferData");
                _readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)GlFunctions.Entry(library, "glReadPixels");
                _mapBufferRange = (delegate* unmanaged<int, nint, nint, int, void*>)GlFunctions.Entry(library, "glMapBufferRange");
                _unmapBuffer = (delegate* unmanaged<int, byte>)GlFunctions.Entry(library, "glUnmapBuffer");
                _fenceSync = (delegate* unmanaged<int, int, IntPtr>)GlFunctions.Entry(library, "glFenceSync");
                _clientWaitSync = (delegate* unmanaged<IntPtr, int, ulong, int>)GlFunctions.Entry(library, "glClientWaitSync");
                _deleteSync = (delegate* unmanaged<IntPtr, void>)GlFunctions.Entry(library, "glDeleteSync");
            }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException || e is BadImageFormatException)
            {
                _problem = e.Message;
            }
        }
    }
}
