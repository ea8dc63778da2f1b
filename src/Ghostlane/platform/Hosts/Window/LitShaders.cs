namespace Ghostlane.Platform;

/// <summary>GLSL of the world's surfaces: the lit surface with sun, shadow, fog, emission and grading, its depth-only twin for the shadow map, and the sky.</summary>
internal static class LitShaders
{
    /// <summary>What every surface's vertex stage reads: the mesh's attributes and the matrices the renderer sets.</summary>
    public const string SurfaceInputs = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;

        """;

    /// <summary>The material and light uniforms the renderer sets on every surface draw, whichever stage lights it.</summary>
    public const string SurfaceLights = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fog;          // start, end
        uniform vec3 fogColor;
        uniform vec3 emission;
        uniform float gloss;
        uniform vec4 rim;          // colour, strength

        """;

    public const string Vertex = ShaderPreamble.Version + SurfaceInputs + """
        out vec3 fragNormal;
        out vec3 fragPos;
        out vec4 fragColor;
        out vec4 fragLight;
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragLight = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lookup and live grading code the surface, sky and post passes share.</summary>
    public const string Grading = ShaderPreamble.Lut;

    public const string Fragment = ShaderPreamble.Version + SurfaceLights + """
        in vec3 fragNormal;
        in vec3 fragPos;
        in vec4 fragColor;
        in vec4 fragLight;
        out vec4 finalColor;
        GRADING
        LAMP_CONES
        SHADOW_LOOKUP
        void main() {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec4 base = colDiffuse * fragColor;
            float d = max(dot(n, -lightDir), 0.0);
            float sh = 1.0;
        #ifdef SHADOWS
            sh = shadowAt(fragLight, d);
            d *= mix(1.0 - shadowParams.z, 1.0, sh);
        #endif
            // Sun and ambient share the light so a sunny face reaches its paint colour rather than washing out.
            vec3 col = base.rgb * (ambient + d * sunColor * (1.0 - 0.8 * dot(ambient, vec3(0.333)))) + emission;
        #ifdef SPOTS
            col += base.rgb * spotLight(n);
        #endif
            float a = base.a;
        #if defined(GLOSS) || defined(RIM)
            vec3 v = normalize(viewPos - fragPos);
        #endif
        #ifdef GLOSS
            vec3 h = normalize(v - lightDir);
            float spec = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss;
            col += sunColor * spec * sh;
            // A faint sky reflection at grazing angles reads as lacquer.
            float f = 1.0 - max(dot(n, v), 0.0);
            col += vec3(0.1) * gloss * f * f * f;
        #endif
        #ifdef RIM
            float r = 1.0 - abs(dot(n, v));
            r *= r;
            col = mix(col, rim.rgb, r * rim.w);
            a = min(1.0, a + r * rim.w * 0.5);
        #endif
        #ifdef BLACK
            col = vec3(0.04, 0.045, 0.05);
        #endif
        #ifdef FOG
            float fd = clamp((length(viewPos - fragPos) - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            col = mix(col, fogColor, fd);
        #endif
        #ifdef GRADED
            col = applyLut(col);
        #endif
            finalColor = vec4(col, a);
        }
        """;

    /// <summary>
    /// Head-lamp cones: a fixed pair, unshadowed, each fading with distance and softened at its edge. An unused slot
    /// has no colour and adds nothing.
    /// </summary>
    public const string Spots = """
        #ifdef SPOTS
        uniform vec3 spotPos[2];
        uniform vec3 spotDir[2];
        uniform vec3 spotColor[2];
        uniform vec4 spotCone[2];  // cos of the outer half-angle, cos of the inner, 1 / range
        vec3 spotLight(vec3 n) {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 2; i++) {
                vec3 l = spotPos[i] - fragPos;
                float d2 = dot(l, l) * spotCone[i].z * spotCone[i].z;
                // Most of the picture lies beyond a lamp's reach: whole blocks of pixels skip the rest.
                if (d2 >= 1.0) continue;
                float dist = sqrt(d2);
                l = normalize(l);
                float c = dot(-l, spotDir[i]);
                if (c <= spotCone[i].x) continue;
                float cone = smoothstep(spotCone[i].x, spotCone[i].y, c);
                float fall = 1.0 - dist;
                // Wrapped: a low lamp meets the road at a grazing angle, and plain Lambert would leave its pool dark.
                sum += spotColor[i] * (cone * fall * fall * clamp(dot(n, l) * 0.7 + 0.3, 0.0, 1.0));
            }
            return sum;
        }
        #endif
        """;

    /// <summary>
    /// The sun's shadow test, shared by every surface shader that receives shadows: <c>shadowAt(fragLight, d)</c> is 1 where
    /// the sun reaches the point, 0 where the map holds something nearer to the sun. <c>fragLight</c> is the point in the
    /// map's clip space, <c>d</c> the sun's cosine on the face (grazing faces get more bias, so they do not shadow themselves).
    /// Beyond the map's far end everything is lit.
    /// </summary>
    public const string ShadowLookup = """
        #ifdef SHADOWS
        uniform sampler2D shadowMap;
        uniform vec4 shadowParams; // -, texel, strength, bias
        float shadowAt(vec4 fragLight, float d) {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            float bias = shadowParams.w * (1.0 + 3.0 * (1.0 - d));
            float sh = 1.0;
            if (p.z < 1.0) sh = step(p.z - bias, texture(shadowMap, p.xy).r);
            return sh;
        }
        #endif
        """;

    public const string DepthVertex = ShaderPreamble.Version + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = ShaderPreamble.Version + """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string SkyVertex = ShaderPreamble.Version + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 camPos;
        out vec3 skyDir;
        void main() {
            skyDir = vertexPosition - camPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The sky, drawn last among the solid parts on a far quad, so only the pixels nothing else covers pay for it.</summary>
    public const string SkyFragment = ShaderPreamble.Version + """
        in vec3 skyDir;
        uniform float grading;
        out vec4 finalColor;
        GRADING
        SKY_COLOUR
        void main() {
            vec3 col = skyColour(skyDir);
            if (grading > 0.5) col = applyLut(col);
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>The sky's colour in a direction from the camera: top, horizon and ground colours, with haze at the horizon.</summary>
    public const string SkyColour = """
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        vec3 skyColour(vec3 towards) {
            vec3 dir = normalize(towards);
            float t = pow(clamp(dir.y, 0.0, 1.0), 0.55);
            vec3 col = dir.y >= 0.0 ? mix(skyHorizon, skyTop, t) : mix(skyHorizon, skyGround, clamp(-dir.y * 8.0, 0.0, 1.0));
            // A little lighter just above the horizon, as haze.
            return mix(col, vec3(1.0), 0.12 * (1.0 - smoothstep(0.0, 0.12, abs(dir.y))));
        }
        """;

    public static string WithGrading(string source) => source.Replace("GRADING", Grading).Replace("LAMP_CONES", Spots).Replace("SHADOW_LOOKUP", ShadowLookup)
        .Replace("SKY_COLOUR", SkyColour);
}
