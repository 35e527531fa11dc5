/*
 * Checks the antialiasing setting from its text to the line in the log, without opening a window.
 * AntialiasingSetting.TryParse turns the text into a mode, AntialiasingChoice.Samples turns the
 * mode and the renderer's name into a sample count, and Describe words the outcome. A count of 1
 * means no multisampling.
 */
using Desktop.Render;

namespace Desktop.Tests
{
    public sealed class AntialiasingTests
    {
        [Theory]
        [InlineData("auto", Antialiasing.Auto)]
        [InlineData("", Antialiasing.Auto)]
        [InlineData(null, Antialiasing.Auto)]
        [InlineData("off", Antialiasing.Off)]
        [InlineData(" OFF ", Antialiasing.Off)]
        [InlineData("2x", Antialiasing.Multisample2x)]
        [InlineData("4X", Antialiasing.Multisample4x)]
        public void Setting_values_are_read_whatever_their_case(string value, Antialiasing expected)
        {
            // Null and empty text count as a valid auto, not as a mistake, and both case and
            // surrounding spaces are ignored, as " OFF " shows.
            Assert.True(AntialiasingSetting.TryParse(value, out var mode));
            Assert.Equal(expected, mode);
        }

        [Theory]
        [InlineData("8x")]
        [InlineData("on")]
        [InlineData("msaa")]
        public void Unknown_values_are_refused_and_stand_for_auto(string value)
        {
            // The mode is set to Auto even when the text is refused, so a caller can report the
            // bad value and still go on with the result.
            Assert.False(AntialiasingSetting.TryParse(value, out var mode));
            Assert.Equal(Antialiasing.Auto, mode);
        }

        [Theory]
        // software renderers: none with auto
        [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", Antialiasing.Auto, 1)]
        [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits) (MESA_LLVMPIPE))", Antialiasing.Auto, 1)]
        [InlineData("softpipe", Antialiasing.Auto, 1)]
        [InlineData("Software Rasterizer", Antialiasing.Auto, 1)]
        [InlineData("Google SwiftShader", Antialiasing.Auto, 1)]
        [InlineData("GDI Generic", Antialiasing.Auto, 1)]
        // GPUs: 4x with auto
        [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", Antialiasing.Auto, 4)]
        [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", Antialiasing.Auto, 4)]
        [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", Antialiasing.Auto, 4)]
        [InlineData("", Antialiasing.Auto, 4)]
        // asked for: what was asked, whatever the renderer
        [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", Antialiasing.Multisample4x, 4)]
        [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", Antialiasing.Multisample2x, 2)]
        [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", Antialiasing.Off, 1)]
        public void Auto_takes_no_multisampling_on_a_software_renderer_and_4x_on_a_gpu(string renderer, Antialiasing mode, int samples)
        {
            // Only auto looks at the renderer. The Radeon row has "LLVM 15.0.6" in its name and
            // still gets 4, so a match on "LLVM" alone would wrongly take that GPU for a software
            // renderer. An empty name is treated as a GPU.
            Assert.Equal(samples, AntialiasingChoice.Samples(mode, renderer));
        }

        [Fact]
        public void The_log_line_names_the_setting_the_renderer_and_the_outcome()
        {
            const string LLVMPIPE = "llvmpipe (LLVM 15.0.6, 256 bits)";
            // The two numbers are the samples wanted and the samples obtained. The software
            // renderer is pointed out only when auto chose for it; the explicit 4x on the same
            // renderer leaves that remark out.
            Assert.Equal("Window: antialiasing auto on " + LLVMPIPE + " (a software renderer): the 3D pass is drawn without multisampling",
                AntialiasingChoice.Describe(Antialiasing.Auto, LLVMPIPE, 1, 1, null));
            Assert.Equal("Window: antialiasing 4x on " + LLVMPIPE + ": the 3D pass is drawn with 4x multisampling",
                AntialiasingChoice.Describe(Antialiasing.Multisample4x, LLVMPIPE, 4, 4, null));
            // The driver gives fewer samples, or none.
            Assert.EndsWith(": the 3D pass is drawn with 2x multisampling", AntialiasingChoice.Describe(Antialiasing.Auto, "GPU", 4, 2, null));
            // Here 2 were wanted and 1 obtained, so the line gives the driver's reason and what it
            // means for the picture. In the check above, 4 wanted and 2 obtained is reported
            // simply as 2x.
            Assert.Equal("Window: antialiasing 2x on GPU: no multisampling (the driver offers no multisampling); mesh edges are not smoothed",
                AntialiasingChoice.Describe(Antialiasing.Multisample2x, "GPU", 2, 1, "the driver offers no multisampling"));
        }
    }
}
