using System;
using System.Diagnostics;
using System.IO;
using Platform.Media;

namespace Platform.Tests.Media
{
    /// <summary>Runs installed command-line tools (ImageMagick, ffmpeg) to make and check fixtures.</summary>
    public static class ExternalTool
    {
        public static bool Installed(string command) => FfmpegTools.Locate(command) != null;

        /// <summary>Runs <paramref name="command"/> to its end and returns its standard output; fails the test on a non-zero exit.</summary>
        public static byte[] Run(string command, params string[] args)
        {
            var info = new ProcessStartInfo(command)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            var errors = process.StandardError.ReadToEndAsync();
            using var output = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(output);
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException(command + " " + string.Join(" ", args) + " failed (" + process.ExitCode + "): " + errors.Result);
            return output.ToArray();
        }
    }

    /// <summary>A fact that is skipped, saying why, when one of the named tools is not on PATH.</summary>
    public sealed class FactNeedingAttribute : FactAttribute
    {
        public FactNeedingAttribute(params string[] tools) => Skip = ToolSkip.Reason(tools);
    }

    /// <summary>A theory that is skipped, saying why, when one of the named tools is not on PATH.</summary>
    public sealed class TheoryNeedingAttribute : TheoryAttribute
    {
        public TheoryNeedingAttribute(params string[] tools) => Skip = ToolSkip.Reason(tools);
    }

    static class ToolSkip
    {
        public static string Reason(string[] tools)
        {
            foreach (var t in tools)
                if (!ExternalTool.Installed(t)) return t + " is not installed (PATH); run scripts/setup.sh to install it";
            return null;
        }
    }
}
