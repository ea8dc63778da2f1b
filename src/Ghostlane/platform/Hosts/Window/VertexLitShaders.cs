namespace Ghostlane.Platform;

/// <summary>
/// The lit surface and the sky shaded per vertex, for renderers that rasterise on the processor: there every pixel pays
/// for each texture fetch and each line of lighting, while a frame has a few tens of thousands of vertices against a
/// million pixels. The vertex works out the surface's graded colour twice, in the sun and in shadow; the pixel tests the
/// shadow map, picks between the two and adds the head lamps and the fog. The terms are those of the per-pixel surface.
/// </summary>
internal static class VertexLitShaders
{
    public const string Vertex = ShaderPreamble.Version + LitShaders.SurfaceInputs + LitShaders.SurfaceLights + """
        uniform vec4 shadowParams; // -, texel, strength, bias
        uniform float twoSided;
        out vec4 litColor;
        out vec3 fragPos;
        #ifdef SHADOWS
        out vec3 shadedColor;
        out vec4 fragLight;
        out float sunCos;
        #endif
        #if defined(FOG) && defined(GRADED)
        // Each colour also graded in the vertex's own fog: the lookup bends the way from a colour to the fog's, and
        // where the pixel's fog is the vertex's the result is exact.
        out vec3 litFogged;
        out vec3 shadedFogged;
        out float vertexFog;
        #endif
        #ifdef SPOTS
        uniform vec3 spotPos[2];
        out vec3 fragNormal;
        out vec3 spotTint;
        out vec3 toLamp0;
        out vec3 toLamp1;
        #endif
        GRADING
        vec3 finishUngraded(vec3 col) {
        #ifdef BLACK
            col = vec3(0.04, 0.045, 0.05);
        #endif
            return col;
        }
        vec3 finish(vec3 col) {
            col = finishUngraded(col);
        #ifdef GRADED
            col = applyLut(col);
        #endif
            return col;
        }
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef SPOTS
            fragNormal = n;
            // The way to each lamp is linear in the position, so the pixels get it exactly by interpolation.
            toLamp0 = spotPos[0] - fragPos;
            toLamp1 = spotPos[1] - fragPos;
        #endif
            vec3 toEye = viewPos - fragPos;
            vec3 v = toEye / max(length(toEye), 0.0001);
            // Both sides drawn: a face seen from behind is lit as its back, as the per-pixel surface does by facing.
            if (twoSided > 0.5 && dot(n, v) < 0.0) n = -n;
            vec4 base = colDiffuse * vertexColor;
            float d = max(dot(n, -lightDir), 0.0);
            float share = 1.0 - 0.8 * dot(ambient, vec3(0.333));
            vec3 lit = base.rgb * (ambient + d * sunColor * share) + emission;
        #ifdef SHADOWS
            vec3 dark = base.rgb * (ambient + d * (1.0 - shadowParams.z) * sunColor * share) + emission;
        #else
            vec3 dark = lit;
        #endif
            float a = base.a;
        #ifdef GLOSS
            vec3 h = normalize(v - lightDir);
            lit += sunColor * (pow(max(dot(n, h), 0.0), mix(8.0, 96.0, gloss)) * gloss);
            float f = 1.0 - max(dot(n, v), 0.0);
            lit += vec3(0.1) * gloss * f * f * f;
            dark += vec3(0.1) * gloss * f * f * f;
        #endif
        #ifdef RIM
            float r = 1.0 - abs(dot(n, v));
            r *= r;
            lit = mix(lit, rim.rgb, r * rim.w);
            dark = mix(dark, rim.rgb, r * rim.w);
            a = min(1.0, a + r * rim.w * 0.5);
        #endif
            litColor = vec4(finish(lit), a);
        #ifdef SPOTS
          #ifdef BLACK
            spotTint = vec3(0.0);
          #elif defined(GRADED)
            // The lamps are added to a colour graded already: scaled by what the lookup makes of a pool's worth of lamp
            // light on this colour (the lamps reach about their own colour at the pool's middle).
            spotTint = applyLut(lit + base.rgb) - litColor.rgb;
          #else
            spotTint = base.rgb;
          #endif
        #endif
        #ifdef SHADOWS
            shadedColor = finish(dark);
            fragLight = lightVP * world;
            sunCos = d;
        #endif
        #if defined(FOG) && defined(GRADED)
            vertexFog = clamp((length(toEye) - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            litFogged = applyLut(mix(finishUngraded(lit), fogColor, vertexFog));
          #ifdef SHADOWS
            shadedFogged = applyLut(mix(finishUngraded(dark), fogColor, vertexFog));
          #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = ShaderPreamble.Version + """
        in vec4 litColor;
        in vec3 fragPos;
        #ifdef SHADOWS
        in vec3 shadedColor;
        in vec4 fragLight;
        in float sunCos;
        #endif
        #ifdef SPOTS
        in vec3 fragNormal;
        in vec3 spotTint;
        in vec3 toLamp0;
        in vec3 toLamp1;
        uniform vec3 spotDir[2];
        uniform vec3 spotColor[2];
        uniform vec4 spotCone[2];  // cos of the outer half-angle, cos of the inner, 1 / range
        // The head-lamp cone of the per-pixel surface without its branches: out of reach or outside the cone the
        // factors reach zero, and the rasteriser runs every branch for whole blocks of pixels anyway.
        vec3 lamp(vec3 l, vec3 n, int i) {
            float inv = inversesqrt(max(dot(l, l), 1e-8));
            float fall = max(1.0 - spotCone[i].z / inv, 0.0);
            float c = -dot(l, spotDir[i]) * inv;
            float cone = smoothstep(spotCone[i].x, spotCone[i].y, c);
            return spotColor[i] * (cone * fall * fall * clamp(dot(n, l) * inv * 0.7 + 0.3, 0.0, 1.0));
        }
        #endif
        #if defined(FOG) && defined(GRADED)
        in vec3 litFogged;
        in vec3 shadedFogged;
        in float vertexFog;
        #endif
        #ifdef FOG
        uniform vec3 viewPos;
        uniform vec4 fog;          // start, end
        uniform vec3 fogColor;
        uniform vec3 fogGraded;    // the fog colour through the lookup, for colours graded already
        #endif
        out vec4 finalColor;
        SHADOW_LOOKUP
        void main() {
            vec3 col = litColor.rgb;
        #if defined(FOG) && defined(GRADED)
            vec3 fogged = litFogged;
        #endif
        #ifdef SHADOWS
            float sh = shadowAt(fragLight, sunCos);
            col = mix(shadedColor, col, sh);
          #if defined(FOG) && defined(GRADED)
            fogged = mix(shadedFogged, fogged, sh);
          #endif
        #endif
        #ifdef FOG
            // Fog too: a ground triangle can reach from under the camera into the haze.
            float fd = clamp((length(viewPos - fragPos) - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
          #ifdef GRADED
            // Along the graded colours without fog, in the vertices' fog and in full fog: a triangle reaching from near
            // the camera into the haze falls back to the straight way between the ends.
            col = fd < vertexFog ? mix(col, fogged, fd / max(vertexFog, 0.0001)) : mix(fogged, fogGraded, (fd - vertexFog) / max(1.0 - vertexFog, 0.0001));
          #else
            col = mix(col, fogColor, fd);
          #endif
        #else
            float fd = 0.0;
        #endif
        #ifdef SPOTS
            // A lamp's pool is smaller than the road's triangles: it stays per pixel, and the fog dims it as it would the surface.
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            col += spotTint * (lamp(toLamp0, n, 0) + lamp(toLamp1, n, 1)) * (1.0 - fd);
        #endif
            finalColor = vec4(col, litColor.a);
        }
        """;

    /// <summary>The sky's gradient worked out at the corners of a grid of quads across the view; the pixels only blend.</summary>
    public const string SkyVertex = ShaderPreamble.Version + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 camPos;
        uniform float grading;
        out vec3 skyColor;
        GRADING
        SKY_COLOUR
        void main() {
            vec3 col = skyColour(vertexPosition - camPos);
            if (grading > 0.5) col = applyLut(col);
            skyColor = col;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = ShaderPreamble.Version + """
        in vec3 skyColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(skyColor, 1.0); }
        """;
}
