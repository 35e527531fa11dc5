using System;
using System.Diagnostics;
using System.IO;
using System.Text;
using Platform.Media;

namespace Desktop.Tests.Recording
{
    /// <summary>Runs installed command-line tools and tells which ones are missing.</summary>
    internal static class Tools
    {
        public static bool Installed(string command) => FfmpegTools.Locate(command) != null;

        /// <summary>Why the tests cannot run: the first missing tool with how to get it; null when all are there.</summary>
        public static string Missing(params string[] tools)
        {
            foreach (var t in tools)
                if (!Installed(t)) return t + " is not installed (PATH): recording tests need ffmpeg with libx265, Xvfb, pulseaudio and espeak-ng";
            return null;
        }

        public sealed class Result
        {
            public int ExitCode;
            public byte[] Output;
            public string Errors;
            public string Text => Encoding.UTF8.GetString(Output);
        }

        /// <summary>Runs <paramref name="command"/> to its end, without a shell.</summary>
        public static Result Run(string command, params string[] args) => Run(command, null, args);

        public static Result Run(string command, Action<ProcessStartInfo> setUp, params string[] args)
        {
            var info = new ProcessStartInfo(command)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            setUp?.Invoke(info);
            using var process = Process.Start(info);
            var errors = process.StandardError.ReadToEndAsync();
            using var output = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(output);
            process.WaitForExit();
            return new Result { ExitCode = process.ExitCode, Output = output.ToArray(), Errors = errors.Result };
        }

        /// <summary>Like <see cref="Run(string, string[])"/>, failing the test on a non-zero exit.</summary>
        public static Result Check(string command, Action<ProcessStartInfo> setUp, params string[] args)
        {
            var r = Run(command, setUp, args);
            if (r.ExitCode != 0)
                throw new InvalidOperationException(command + " " + string.Join(" ", args) + " failed (" + r.ExitCode + "): " + r.Errors);
            return r;
        }
    }

    /// <summary>A fact skipped, saying why, when a named tool is not on PATH.</summary>
    public sealed class ToolFactAttribute : FactAttribute
    {
        public ToolFactAttribute(params string[] tools) => Skip = Tools.Missing(tools);
    }

    /// <summary>A theory skipped, saying why, when a named tool is not on PATH.</summary>
    public sealed class ToolTheoryAttribute : TheoryAttribute
    {
        public ToolTheoryAttribute(params string[] tools) => Skip = Tools.Missing(tools);
    }
}
