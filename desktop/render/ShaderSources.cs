using System;
using System.Globalization;
using System.Text;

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

        /// <summary>Taps of the camera blur, the centre one included.</summary>
        public const int BLUR_TAPS = 48;

        const double GOLDEN_ANGLE = 2.39996323;

        // The camera frame the picture was drawn from is in texture0: the fragment's own position
        // finds the frame's texel under it (pictureOrigin + pictureSpan * position / targetSize).
        // BLUR_TAPS taps on a sunflower spiral, weighted like a Gaussian whose 2 sigma is the radius;
        // the taps' places (for a radius of 1) and weights are worked out here once, not per pixel.
        public static readonly string CAMERA_BLUR_FRAGMENT = @"#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 targetSize;
uniform vec2 pictureOrigin;
uniform vec2 pictureSpan;
uniform vec2 pictureTexel;
uniform float blurRadius; // texels of the camera frame
out vec4 finalColor;
const int TAPS = " + BLUR_TAPS + @";
// x, y: the tap's place for a radius of 1; z: its weight
const vec3 TAP[TAPS - 1] = vec3[](" + BlurTaps() + @");
const float WEIGHTS = " + Number(BlurWeights()) + @";
void main()
{
    vec2 uv = pictureOrigin + pictureSpan * (gl_FragCoord.xy / targetSize);
    vec3 sum = texture(texture0, uv).rgb;
    float weights = 1.0;
    if (blurRadius >= 0.5)
    {
        vec2 step = blurRadius * pictureTexel;
        for (int i = 0; i < TAPS - 1; i++) sum += texture(texture0, uv + TAP[i].xy * step).rgb * TAP[i].z;
        weights = WEIGHTS;
    }
    finalColor = vec4(sum / weights * colDiffuse.rgb, colDiffuse.a);
}
";

        /// <summary>Tap <paramref name="i"/> (1 to <see cref="BLUR_TAPS"/> - 1) of the blur: its place for a radius of 1 and its weight.</summary>
        public static (double X, double Y, double Weight) BlurTap(int i)
        {
            var r = Math.Sqrt((double)i / (BLUR_TAPS - 1));
            var a = i * GOLDEN_ANGLE;
            return (Math.Cos(a) * r, Math.Sin(a) * r, Math.Exp(-2.0 * r * r));
        }

        static double BlurWeights()
        {
            var sum = 1.0;
            for (var i = 1; i < BLUR_TAPS; i++) sum += BlurTap(i).Weight;
            return sum;
        }

        static string BlurTaps()
        {
            var b = new StringBuilder();
            for (var i = 1; i < BLUR_TAPS; i++)
            {
                var (x, y, w) = BlurTap(i);
                if (i > 1) b.Append(", ");
                b.Append("vec3(").Append(Number(x)).Append(", ").Append(Number(y)).Append(", ").Append(Number(w)).Append(')');
            }
            return b.ToString();
        }

        static string Number(double v) => v.ToString("0.0#######", CultureInfo.InvariantCulture);
    }
}
