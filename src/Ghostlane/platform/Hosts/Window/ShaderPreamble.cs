namespace Ghostlane.Platform;

/// <summary>GLSL every shader of ours starts from, kept once so the surfaces and the full-screen passes cannot drift apart.</summary>
internal static class ShaderPreamble
{
    public const string Version = "#version 330\n";

    /// <summary>The baked grading lookup: the surfaces, the sky and the post passes all read it the same way.</summary>
    public const string Lut = """
        uniform sampler2D _UserLut;
        uniform vec4 _UserLut_Params;
        vec3 applyLut(vec3 c) {
            // A 32×32×32 cube laid out as 32 slices of 32×32 side by side; blue picks the slice.
            c = clamp(c, 0.0, 1.0);
            float n = _UserLut_Params.z;
            float b = c.b * n;
            float s0 = floor(b);
            float s1 = min(s0 + 1.0, n);
            float f = b - s0;
            vec2 uv = vec2((c.r * n + 0.5) * _UserLut_Params.x, (c.g * n + 0.5) * _UserLut_Params.y);
            vec3 a = texture(_UserLut, vec2(uv.x + s0 * _UserLut_Params.y, uv.y)).rgb;
            vec3 d = texture(_UserLut, vec2(uv.x + s1 * _UserLut_Params.y, uv.y)).rgb;
            return mix(a, d, f);
        }

        """;

    /// <summary>The source with a #define per keyword after the version line.</summary>
    public static string WithKeywords(string source, IEnumerable<string> keywords)
    {
        var defines = string.Concat(keywords.Order(StringComparer.Ordinal).Select(k => "#define " + k + "\n"));
        var nl = source.IndexOf('\n');
        return source[..(nl + 1)] + defines + source[(nl + 1)..];
    }
}
