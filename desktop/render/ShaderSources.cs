namespace Desktop.Render
{
    /// <summary>
    /// GLSL 3.30 sources of the scene materials. Attribute and uniform names are the ones the
    /// window library binds by itself (vertexPosition, mvp, matNormal, colDiffuse, texture0, …).
    /// Lighting is done in world space of the GL side (see <see cref="CoordinateMapping"/>).
    /// </summary>
    internal static class ShaderSources
    {
        public const string MESH_VERTEX = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matNormal;
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    // Mesh UVs have v = 0 at the bottom of the picture; textures are uploaded top row first.
    fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
    fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

        public const string LIT_FRAGMENT = @"#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDirection; // the way the light travels
uniform vec3 lightColor;     // colour times intensity
uniform float ambient;
out vec4 finalColor;
void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
    vec3 n = fragNormal;
    float len = length(n);
    float lambert = len > 1e-6 ? max(dot(n / len, -lightDirection), 0.0) : 1.0;
    vec3 lit = base.rgb * lightColor * (ambient + (1.0 - ambient) * lambert);
    finalColor = vec4(lit, base.a);
}
";

        public const string UNLIT_FRAGMENT = @"#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    finalColor = texture(texture0, fragTexCoord) * colDiffuse;
}
";

        // The background as it is on screen is in texture0, with the same size and orientation as
        // the frame being drawn, so the fragment's own position finds the picture under it.
        // 48 taps on a sunflower spiral, weighted like a Gaussian whose 2 sigma is the radius.
        public const string CAMERA_BLUR_FRAGMENT = @"#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 targetSize;
uniform float blurRadius; // target pixels
out vec4 finalColor;
const int TAPS = 48;
const float GOLDEN_ANGLE = 2.39996323;
void main()
{
    vec2 uv = gl_FragCoord.xy / targetSize;
    vec3 sum = texture(texture0, uv).rgb;
    float weights = 1.0;
    if (blurRadius >= 0.5)
    {
        vec2 texel = 1.0 / targetSize;
        for (int i = 1; i < TAPS; i++)
        {
            float r = sqrt(float(i) / float(TAPS - 1));
            float a = float(i) * GOLDEN_ANGLE;
            vec2 offset = vec2(cos(a), sin(a)) * r * blurRadius;
            float w = exp(-2.0 * r * r);
            sum += texture(texture0, uv + offset * texel).rgb * w;
            weights += w;
        }
    }
    finalColor = vec4(sum / weights * colDiffuse.rgb, colDiffuse.a);
}
";
    }
}
