using System;
using System.Runtime.InteropServices;
using Desktop.Recording;

namespace Desktop.Sound
{
    /// <summary>The OpenAL (OpenAL Soft) playback calls a streaming voice needs.</summary>
    internal static unsafe class OpenAlPlaybackNative
    {
        const string LIBRARY = OpenAlNative.LIBRARY;

        public const int AL_NO_ERROR = 0;
        public const int AL_SOURCE_STATE = 0x1010;
        public const int AL_PLAYING = 0x1012;
        public const int AL_BUFFERS_QUEUED = 0x1015;
        public const int AL_BUFFERS_PROCESSED = 0x1016;
        public const int AL_SAMPLE_OFFSET = 0x1025;
        public const int AL_FORMAT_MONO16 = OpenAlNative.AL_FORMAT_MONO16;
        public const int AL_FORMAT_STEREO16 = OpenAlNative.AL_FORMAT_STEREO16;

        [DllImport(LIBRARY, EntryPoint = "alcOpenDevice")]
        public static extern IntPtr OpenDevice(IntPtr deviceName);

        [DllImport(LIBRARY, EntryPoint = "alcCloseDevice")]
        [return: MarshalAs(UnmanagedType.U1)]
        public static extern bool CloseDevice(IntPtr device);

        [DllImport(LIBRARY, EntryPoint = "alcCreateContext")]
        public static extern IntPtr CreateContext(IntPtr device, IntPtr attributes);

        [DllImport(LIBRARY, EntryPoint = "alcMakeContextCurrent")]
        [return: MarshalAs(UnmanagedType.U1)]
        public static extern bool MakeContextCurrent(IntPtr context);

        [DllImport(LIBRARY, EntryPoint = "alcDestroyContext")]
        public static extern void DestroyContext(IntPtr context);

        [DllImport(LIBRARY, EntryPoint = "alGetError")]
        public static extern int GetError();

        [DllImport(LIBRARY, EntryPoint = "alGenSources")]
        public static extern void GenSources(int n, uint* sources);

        [DllImport(LIBRARY, EntryPoint = "alDeleteSources")]
        public static extern void DeleteSources(int n, uint* sources);

        [DllImport(LIBRARY, EntryPoint = "alGenBuffers")]
        public static extern void GenBuffers(int n, uint* buffers);

        [DllImport(LIBRARY, EntryPoint = "alDeleteBuffers")]
        public static extern void DeleteBuffers(int n, uint* buffers);

        [DllImport(LIBRARY, EntryPoint = "alBufferData")]
        public static extern void BufferData(uint buffer, int format, short* data, int bytes, int frequency);

        [DllImport(LIBRARY, EntryPoint = "alSourceQueueBuffers")]
        public static extern void SourceQueueBuffers(uint source, int n, uint* buffers);

        [DllImport(LIBRARY, EntryPoint = "alSourceUnqueueBuffers")]
        public static extern void SourceUnqueueBuffers(uint source, int n, uint* buffers);

        [DllImport(LIBRARY, EntryPoint = "alGetSourcei")]
        public static extern void GetSourcei(uint source, int param, out int value);

        [DllImport(LIBRARY, EntryPoint = "alSourcePlay")]
        public static extern void SourcePlay(uint source);

        [DllImport(LIBRARY, EntryPoint = "alSourcePause")]
        public static extern void SourcePause(uint source);

        [DllImport(LIBRARY, EntryPoint = "alSourceStop")]
        public static extern void SourceStop(uint source);

        public static int Sourcei(uint source, int param)
        {
            GetSourcei(source, param, out var value);
            return value;
        }
    }
}
