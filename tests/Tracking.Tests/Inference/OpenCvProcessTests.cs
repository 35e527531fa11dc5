using System.IO;
using System.Linq;
using Tracking.Inference;
using Xunit;

namespace Tracking.Tests.Inference
{
    public class OpenCvProcessTests
    {
        [Fact]
        public void OpenCvRunsWithoutIppUnlessTheUserSaidOtherwise()
        {
            if (!File.Exists("/proc/self/environ")) return;
            // What the process was started with (the native environment changes later; this file does not).
            var atStart = File.ReadAllText("/proc/self/environ").Split('\0')
                .FirstOrDefault(v => v.StartsWith(OpenCvProcess.IPP_VARIABLE + "="))?.Substring(OpenCvProcess.IPP_VARIABLE.Length + 1);

            var seen = OpenCvProcess.NativeValue(OpenCvProcess.IPP_VARIABLE);

            Assert.Equal(atStart ?? OpenCvProcess.IPP_OFF, seen);
        }
    }
}
