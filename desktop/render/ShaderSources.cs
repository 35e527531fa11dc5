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

        // The camera frame, blurred (CameraBlurPass), is in texture0: the fragment's own position
        // finds the frame's texel under it (pictureOrigin + pictureSpan * position / targetSize).
        public const string CAMERA_BLUR_FRAGMENT = @"#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 targetSize;
uniform vec2 pictureOrigin;
uniform vec2 pictureSpan;
out vec4 finalColor;
void main()
{
    vec2 uv = pictureOrigin + pictureSpan * (gl_FragCoord.xy / targetSize);
    finalColor = vec4(texture(texture0, uv).rgb * colDiffuse.rgb, colDiffuse.a);
}
";

        // The camera frame (texture0) under the fragment smoothed where it is alike: a bilateral filter over three rings
        // of taps (1.5, 3 and 5 texels out, weighed as a Gaussian of 3 texels), each weighed by how near its colour is
        // to the centre's, so that an edge (an eye, a lip, a nostril) keeps its side. How much of it shows: strength
        // times the skin map's alpha (texture1, the mesh's layout).
        public const string SKIN_SMOOTHING_FRAGMENT = @"#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform sampler2D texture1;
uniform vec2 targetSize;
uniform vec2 pictureOrigin;
uniform vec2 pictureSpan;
uniform vec2 texel;
uniform float strength;
out vec4 finalColor;
const float RANGE = 1.0 / (2.0 * 0.08 * 0.08);
vec3 sum;
float total;
vec3 centre;
vec2 uv;
void tap(vec2 offset, float near)
{
    vec3 c = texture(texture0, uv + offset * texel).rgb;
    vec3 d = c - centre;
    float k = near * exp(-dot(d, d) * RANGE);
    sum += c * k;
    total += k;
}
void main()
{
    float amount = strength * texture(texture1, fragTexCoord).a;
    // Off the skin the picture stays as it is (the depth is written all the same).
    if (amount < 0.004)
    {
        finalColor = vec4(0.0);
        return;
    }
    uv = pictureOrigin + pictureSpan * (gl_FragCoord.xy / targetSize);
    centre = texture(texture0, uv).rgb;
    sum = centre;
    total = 1.0;
    tap(vec2(1.500, 0.000), 0.882);
    tap(vec2(1.061, 1.061), 0.882);
    tap(vec2(0.000, 1.500), 0.882);
    tap(vec2(-1.061, 1.061), 0.882);
    tap(vec2(-1.500, 0.000), 0.882);
    tap(vec2(-1.061, -1.061), 0.882);
    tap(vec2(-0.000, -1.500), 0.882);
    tap(vec2(1.061, -1.061), 0.882);
    tap(vec2(2.772, 1.148), 0.607);
    tap(vec2(1.148, 2.772), 0.607);
    tap(vec2(-1.148, 2.772), 0.607);
    tap(vec2(-2.772, 1.148), 0.607);
    tap(vec2(-2.772, -1.148), 0.607);
    tap(vec2(-1.148, -2.772), 0.607);
    tap(vec2(1.148, -2.772), 0.607);
    tap(vec2(2.772, -1.148), 0.607);
    tap(vec2(5.000, 0.000), 0.249);
    tap(vec2(3.536, 3.536), 0.249);
    tap(vec2(0.000, 5.000), 0.249);
    tap(vec2(-3.536, 3.536), 0.249);
    tap(vec2(-5.000, 0.000), 0.249);
    tap(vec2(-3.536, -3.536), 0.249);
    tap(vec2(-0.000, -5.000), 0.249);
    tap(vec2(3.536, -3.536), 0.249);
    finalColor = vec4(sum / total, amount);
}
";

        // The camera frame (texture0) mixed with the background by the share of person at each pixel: the guided
        // filter's coefficients (A rgb, B) at the pixel's place applied to its own colour, kept near the model's
        // mask where the model is sure. The background is the blurred frame (same placing as the frame), a picture
        // (placed by backgroundOrigin/Span from the fragment's position) or one colour.
        public const string BACKGROUND_FRAGMENT = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D coefficients;
uniform sampler2D personMask;
uniform sampler2D background;
uniform int mode;
uniform vec4 colour;
uniform vec2 targetSize;
uniform vec2 backgroundOrigin;
uniform vec2 backgroundSpan;
uniform vec2 gridSize;
out vec4 finalColor;
float smoothUnit(float from, float to, float x)
{
    float t = clamp((x - from) / (to - from), 0.0, 1.0);
    return t * t * (3.0 - 2.0 * t);
}
void main()
{
    vec3 rgb = texture(texture0, fragTexCoord).rgb;
    float m = texture(personMask, fragTexCoord).r;
    // Where the model is sure (most of the picture) the colours cannot change its mind: no fit to work out.
    float person = m >= 0.99 ? 1.0 : m <= 0.01 ? 0.0 : 0.5;
    if (person == 1.0)
    {
        finalColor = vec4(rgb, 1.0);
        return;
    }
    if (person == 0.5)
    {
        vec4 c = texture(coefficients, fragTexCoord);
        person = clamp(dot(c.rgb, rgb) + c.a, smoothUnit(0.7, 1.0, m), smoothUnit(0.0, 0.3, m));
    }
    vec3 back;
    if (mode == 0) back = texture(background, fragTexCoord).rgb;
    else if (mode == 1) back = texture(background, backgroundOrigin + backgroundSpan * (gl_FragCoord.xy / targetSize)).rgb;
    else back = colour.rgb;
    finalColor = vec4(mix(back, rgb, person), 1.0);
}
";

        /// <summary>
        /// One pass of the camera frame's blur along texelStep, its kernel written out: the centre with
        /// <paramref name="centreWeight"/> and each of <paramref name="count"/> <paramref name="taps"/> (offset
        /// in texels, weight) on both sides, each tap between two texels (bilinear filtering averages
        /// them by its offset). Written out rather than looped over uniforms, which a software
        /// renderer runs several times slower.
        /// </summary>
        /// <summary>A colour table's strip (N squares N by N, blue steps left to right; red across, green down a square) applied to texture0.</summary>
        public const string COLOUR_TABLE_FRAGMENT = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D table;
uniform float size;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    vec3 s = clamp(c.rgb, 0.0, 1.0) * (size - 1.0);
    float b0 = min(floor(s.b), size - 2.0);
    float f = s.b - b0;
    vec2 rg = s.rg + 0.5;
    vec2 at0 = vec2((b0 * size + rg.x) / (size * size), rg.y / size);
    vec2 at1 = vec2(((b0 + 1.0) * size + rg.x) / (size * size), rg.y / size);
    finalColor = vec4(mix(texture(table, at0).rgb, texture(table, at1).rgb, f), c.a);
}
";

        public static string BlurPassFragment(float centreWeight, System.Numerics.Vector2[] taps, int count)
        {
            var b = new System.Text.StringBuilder(@"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelStep;
out vec4 finalColor;
void main()
{
    vec3 sum = texture(texture0, fragTexCoord).rgb * " + Number(centreWeight) + @";
    vec2 d;
");
            for (var i = 0; i < count; i++)
            {
                b.Append("    d = texelStep * ").Append(Number(taps[i].X)).Append(";\n");
                b.Append("    sum += (texture(texture0, fragTexCoord + d).rgb + texture(texture0, fragTexCoord - d).rgb) * ").Append(Number(taps[i].Y)).Append(";\n");
            }
            b.Append("    finalColor = vec4(sum, 1.0);\n}\n");
            return b.ToString();
        }

        static string Number(float v) => v.ToString("0.0#######", System.Globalization.CultureInfo.InvariantCulture);
    }
}
