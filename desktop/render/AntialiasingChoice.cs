using System;

namespace Desktop.Render
{
    /// <summary>
    /// How many samples per pixel the 3D pass gets for an <see cref="Antialiasing"/> setting on a
    /// renderer: "auto" takes none on a software renderer (multisampling multiplies the work of
    /// every pixel it covers, on the CPU) and 4x on a GPU.
    /// </summary>
    internal static class AntialiasingChoice
    {
        public const int GPU_SAMPLES = 4;

        // GL_RENDERER strings of renderers that draw on the CPU: Mesa's llvmpipe and softpipe (also
        // under zink), the old swrast, SwiftShader, Windows' and macOS's fallbacks.
        static readonly string[] SOFTWARE_RENDERERS = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "apple software renderer" };

        public static bool IsSoftwareRenderer(string renderer)
        {
            if (string.IsNullOrEmpty(renderer)) return false;
            foreach (var name in SOFTWARE_RENDERERS)
                if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }

        /// <summary>Samples per pixel wanted for <paramref name="mode"/> on <paramref name="renderer"/>: 1 is none.</summary>
        public static int Samples(Antialiasing mode, string renderer) =>
            mode == Antialiasing.Auto ? (IsSoftwareRenderer(renderer) ? 1 : GPU_SAMPLES) : AntialiasingSetting.Samples(mode);

        /// <summary>The log line that says what was chosen; <paramref name="problem"/> is why multisampling could not be had (null when it could, or was not wanted).</summary>
        public static string Describe(Antialiasing mode, string renderer, int wanted, int got, string? problem)
        {
            var asked = "Window: antialiasing " + Name(mode) + " on " + (string.IsNullOrEmpty(renderer) ? "an unnamed renderer" : renderer);
            if (mode == Antialiasing.Auto) asked += IsSoftwareRenderer(renderer) ? " (a software renderer)" : " (a GPU)";
            if (wanted <= 1) return asked + ": the 3D pass is drawn without multisampling";
            if (got <= 1) return asked + ": no multisampling (" + problem + "); mesh edges are not smoothed";
            return asked + ": the 3D pass is drawn with " + got + "x multisampling";
        }

        public static string Name(Antialiasing mode) => mode switch
        {
            Antialiasing.Off => "off",
            Antialiasing.Multisample2x => "2x",
            Antialiasing.Multisample4x => "4x",
            _ => "auto",
        };
    }
}
