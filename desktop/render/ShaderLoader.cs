using Raylib_cs;

namespace Desktop.Render
{
    /// <summary>
    /// Shaders made from source. One that does not compile comes back as raylib's default shader (which
    /// draws the texture as it is), with the warning in the log; <see cref="Compiled"/> tells it apart.
    /// </summary>
    internal static class ShaderLoader
    {
        /// <param name="vertex">Null: raylib's default vertex shader.</param>
        public static Shader Load(string? vertex, string fragment, string warning)
        {
            var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Compiled(shader)) DesktopLog.Warning(warning);
            return shader;
        }

        public static bool Compiled(Shader shader) => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
    }
}
