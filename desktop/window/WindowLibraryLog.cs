using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Desktop.Window
{
    /// <summary>
    /// The window library's own messages, printed as it prints them. While the window is being
    /// opened, a message saying that it could not be made ends the process with an error line:
    /// past that point the library goes on without a window and crashes.
    /// </summary>
    internal static unsafe class WindowLibraryLog
    {
        // GLFW error codes that mean no window or context can be made.
        static readonly string[] FATAL_WHILE_OPENING =
        {
            "GLFW: Failed to initialize GLFW",
            "GLFW: Failed to initialize Window",
            "GLFW: Error: 65542 ",   // API unavailable
            "GLFW: Error: 65543 ",   // version unavailable
            "GLFW: Error: 65545 ",   // pixel format unavailable
        };

        static volatile bool _opening;

        public static void Install() => Raylib.SetTraceLogCallback(&OnMessage);

        /// <summary>Runs <paramref name="open"/> with the guard on.</summary>
        public static void WhileOpening(Action open)
        {
            _opening = true;
            try
            {
                open();
            }
            finally
            {
                _opening = false;
            }
        }

        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        static void OnMessage(int level, sbyte* text, sbyte* args)
        {
            var message = Format(text, args);
            Console.WriteLine(Prefix((TraceLogLevel)level) + message);
            if (!_opening) return;
            foreach (var fatal in FATAL_WHILE_OPENING)
            {
                if (!message.StartsWith(fatal, StringComparison.Ordinal)) continue;
                Console.Error.WriteLine("mofeo: the window could not be opened (" + message + ")");
                Environment.Exit(1);
            }
        }

        static string Prefix(TraceLogLevel level) => level switch
        {
            TraceLogLevel.Trace => "TRACE: ",
            TraceLogLevel.Debug => "DEBUG: ",
            TraceLogLevel.Info => "INFO: ",
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            _ => "",
        };

        [DllImport("libc", EntryPoint = "vsnprintf")]
        static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

        // A va_list is a pointer on x86-64 Linux, so it can be passed on as it came; elsewhere the text stays unformatted.
        static string Format(sbyte* text, sbyte* args)
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return new string(text);
            const int size = 2048;
            var buffer = stackalloc byte[size];
            var n = VsnPrintf(buffer, size, text, args);
            if (n < 0) return new string(text);
            return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
        }
    }
}
