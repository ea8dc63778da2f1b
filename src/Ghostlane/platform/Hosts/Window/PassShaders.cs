namespace Ghostlane.Platform;

/// <summary>GLSL of the full-screen passes, by shader name and pass; keywords arrive as #defines.</summary>
internal static class PassShaders
{
    public const string BlitName = "Hidden/Blit";
    public const string LutGeneratorName = "Hidden/LutGenerator";
    public const string ColorGradingName = "Hidden/ColorGrading";
    public const string FastBlurName = "Hidden/FastBlur";

    private const string Head = ShaderPreamble.Version + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        """;

    private const string Blit = """
        uniform vec4 _MainTex_ST;
        void main() {
            vec2 st = _MainTex_ST.xy == vec2(0.0) ? vec2(1.0) : _MainTex_ST.xy;
            finalColor = vec4(texture(texture0, fragTexCoord * st + _MainTex_ST.zw).rgb, 1.0);
        }
        """;

    /// <summary>The grading of one colour, the same code for the bake and the live pass.</summary>
    private const string Grade = """
        uniform vec4 _NeutralTonemapperParams1;
        uniform vec4 _NeutralTonemapperParams2;
        uniform float _HueShift;
        uniform float _Saturation;
        uniform float _Contrast;
        uniform vec4 _Balance;
        uniform vec4 _Lift;
        uniform vec4 _InvGamma;
        uniform vec4 _Gain;
        uniform vec4 _Slope;
        uniform vec4 _Power;
        uniform vec4 _Offset;
        uniform vec4 _ChannelMixerRed;
        uniform vec4 _ChannelMixerGreen;
        uniform vec4 _ChannelMixerBlue;
        uniform sampler2D _Curves;
        uniform float _ExposureEV;

        const mat3 LIN_2_LMS = mat3(3.90405e-1, 7.08416e-2, 2.31082e-2, 5.49941e-1, 9.63172e-1, 1.28021e-1, 8.92632e-3, 1.35775e-3, 9.36245e-1);
        const mat3 LMS_2_LIN = mat3(2.85847e+0, -2.10182e-1, -4.18120e-2, -1.62879e+0, 1.15820e+0, -1.18169e-1, -2.48910e-2, 3.24281e-4, 1.06867e+0);

        float luma(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }

        vec3 rgbToHsv(vec3 c) {
            vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
            vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
            float d = q.x - min(q.w, q.y);
            float e = 1.0e-4;
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
        }

        vec3 hsvToRgb(vec3 c) {
            vec4 K = vec4(1.0, 2.0 / 3.0, 1.0 / 3.0, 3.0);
            vec3 p = abs(fract(c.xxx + K.xyz) * 6.0 - K.www);
            return c.z * mix(K.xxx, clamp(p - K.xxx, 0.0, 1.0), c.y);
        }

        // Log encoding for the slope/power/offset wheels and contrast: mid grey 0.18 sits near 0.41.
        vec3 toLog(vec3 c) { return (log2(max(c, vec3(1.0e-5))) + 9.72) / 17.52; }
        vec3 fromLog(vec3 c) { return exp2(c * 17.52 - 9.72); }

        vec4 curves0(float t) { return texture(_Curves, vec2(clamp(t, 0.0, 1.0) * (127.0 / 128.0) + 0.5 / 128.0, 0.25)); }
        vec4 curves1(float t) { return texture(_Curves, vec2(clamp(t, 0.0, 1.0) * (127.0 / 128.0) + 0.5 / 128.0, 0.75)); }

        vec3 neutralCurve(vec3 x, float a, float b, float c, float d, float e, float f) {
            return ((x * (a * x + c * b) + d * e) / (x * (a * x + b) + d * f)) - e / f;
        }

        vec3 tonemap(vec3 c) {
        #if defined(TONEMAPPING_NEUTRAL)
            vec4 p1 = _NeutralTonemapperParams1;
            vec4 p2 = _NeutralTonemapperParams2;
            vec3 whiteScale = vec3(1.0) / neutralCurve(vec3(p2.z), p1.x, p1.y, p1.z, p1.w, p2.x, p2.y);
            c = neutralCurve(c * whiteScale, p1.x, p1.y, p1.z, p1.w, p2.x, p2.y) * whiteScale;
            c /= max(p2.w, 1.0e-4);
        #elif defined(TONEMAPPING_FILMIC)
            c = max(vec3(0.0), c - 0.004);
            c = (c * (6.2 * c + 0.5)) / (c * (6.2 * c + 1.7) + 0.06);
            c = pow(c, vec3(2.2));
        #endif
            return c;
        }

        vec3 grade(vec3 g) {
            // The frame is in gamma space: work in linear light, hand back gamma.
            vec3 c = pow(max(g, vec3(0.0)), vec3(2.2));
            c *= _ExposureEV;
            c = LMS_2_LIN * ((LIN_2_LMS * c) * _Balance.xyz);

            vec3 l = toLog(c);
            l = l * _Slope.xyz + _Offset.xyz;
            l = sign(l) * pow(abs(l), _Power.xyz);
            l = (l - 0.4135884) * _Contrast + 0.4135884;
            c = max(fromLog(l), vec3(0.0));

            c = vec3(dot(c, _ChannelMixerRed.xyz), dot(c, _ChannelMixerGreen.xyz), dot(c, _ChannelMixerBlue.xyz));

            vec3 hsv = rgbToHsv(max(c, vec3(0.0)));
            vec4 h = curves0(hsv.x);
            hsv.x = fract(hsv.x + _HueShift + (h.x - 0.5));
            c = hsvToRgb(hsv);
            float lum = luma(c);
            float sat = _Saturation * h.y * 2.0 * curves0(hsv.y).z * 2.0 * curves0(lum).w * 2.0;
            c = lum + (c - lum) * sat;

            c = tonemap(max(c, vec3(0.0)));
            c = pow(clamp(c, 0.0, 1.0), vec3(1.0 / 2.2));

            // Lift, gamma and gain act on the display values, where a small lift stays a small lift.
            c = _Gain.xyz * (_Lift.xyz * (1.0 - c) + c);
            c = sign(c) * pow(abs(c), _InvGamma.xyz);

            c.r = curves1(curves1(c.r).a).r;
            c.g = curves1(curves1(c.g).a).g;
            c.b = curves1(curves1(c.b).a).b;
            return clamp(c, 0.0, 1.0);
        }
        """;

    private const string LutGenerator = """
        uniform vec4 _LutParams;
        void main() {
            // One texel per cube entry: x runs red within a slice and slices by blue, y runs green.
            vec2 fc = floor(gl_FragCoord.xy);
            float size = _LutParams.x;
            vec3 c = vec3(mod(fc.x, size), fc.y, floor(fc.x / size)) / (size - 1.0);
            finalColor = vec4(grade(c), 1.0);
        }
        """;

    private const string LiveGrading = """
        void main() {
            finalColor = vec4(grade(texture(texture0, fragTexCoord).rgb), 1.0);
        }
        """;

    private const string BlurPass = """
        uniform vec4 _Parameter;
        uniform vec4 _GaussianWeight;
        void main() {
            vec2 uv = fragTexCoord;
            vec2 near = _Parameter.zw;
            vec2 far = _Parameter.xy;
            vec3 c = texture(texture0, uv).rgb * _GaussianWeight.x;
            c += (texture(texture0, uv + near).rgb + texture(texture0, uv - near).rgb) * _GaussianWeight.y;
            c += (texture(texture0, uv + far).rgb + texture(texture0, uv - far).rgb) * _GaussianWeight.z;
            finalColor = vec4(c, 1.0);
        }
        """;

    private const string CombinePass = """
        uniform sampler2D _BlendTex;
        uniform float _Bloom;
        uniform float _HasLut;
        void main() {
            vec3 sharp = texture(_BlendTex, fragTexCoord).rgb;
            vec3 soft = texture(texture0, fragTexCoord).rgb;
            // Bright parts bleed a soft glow; the rest stays sharp.
            vec3 glow = max(soft - 0.6, 0.0) * 2.5;
            vec3 c = sharp + glow * _Bloom;
            if (_HasLut > 0.5) c = applyLut(c);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The vertical half of the blur read inside the combine, so the cheap treatment costs two passes, not four.</summary>
    private const string BlurCombinePass = """
        uniform sampler2D _BlendTex;
        uniform float _Bloom;
        uniform float _HasLut;
        uniform vec4 _Parameter;
        uniform vec4 _GaussianWeight;
        void main() {
            vec2 uv = fragTexCoord;
            vec3 soft = texture(texture0, uv).rgb * _GaussianWeight.x;
            soft += (texture(texture0, uv + _Parameter.zw).rgb + texture(texture0, uv - _Parameter.zw).rgb) * _GaussianWeight.y;
            soft += (texture(texture0, uv + _Parameter.xy).rgb + texture(texture0, uv - _Parameter.xy).rgb) * _GaussianWeight.z;
            vec3 c = texture(_BlendTex, uv).rgb + max(soft - 0.6, 0.0) * 2.5 * _Bloom;
            if (_HasLut > 0.5) c = applyLut(c);
            finalColor = vec4(c, 1.0);
        }
        """;

    private const string ReducePass = """
        uniform vec4 _TexelSize;
        void main() {
            vec2 t = _TexelSize.xy * 0.5;
            vec3 c = texture(texture0, fragTexCoord + vec2(t.x, t.y)).rgb + texture(texture0, fragTexCoord + vec2(-t.x, t.y)).rgb
                   + texture(texture0, fragTexCoord + vec2(t.x, -t.y)).rgb + texture(texture0, fragTexCoord + vec2(-t.x, -t.y)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>The fragment source of a pass, or none for an unknown shader.</summary>
    public static string? Fragment(string shader, int pass) => shader switch
    {
        BlitName => Head + Blit,
        LutGeneratorName => Head + Grade + LutGenerator,
        ColorGradingName => Head + Grade + LiveGrading,
        FastBlurName => pass switch { 1 => Head + ShaderPreamble.Lut + CombinePass, 2 => Head + ReducePass, 3 => Head + ShaderPreamble.Lut + BlurCombinePass, _ => Head + BlurPass },
        _ => null,
    };
}
