namespace Frostpeak.Platform.Raylib;

/// <summary>
/// GLSL 3.30 sources. Colours are treated as display values (the palette is authored that way) and
/// lighting is done on them directly: stylised, cheap, and what the palette was picked for.
/// </summary>
internal static class Shaders
{
    // Mesh shaders are compiled in variants (see MeshShaderKey) with the features a draw does not
    // use left out by the preprocessor: a software rasteriser (llvmpipe here) pays for every branch
    // and every interpolated value even when a uniform would switch them off. Lighting stays per
    // pixel, as pixel work is spread over all cores while vertex work runs on one; the fog share
    // and the position in the sun's orthographic (so exactly interpolated) shadow space are per vertex.
    public const string MeshVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform float fogStart;
        out vec4 fragColor;
        out float fragFog;
        #if LIT
        out vec3 fragNormal;
        #endif
        #if TEXTURE
        out vec2 fragTexCoord;
        #endif
        #if POINTS || GLOSS
        out vec3 fragPosition;
        #endif
        #if SHADOW
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        uniform vec3 sunDir;
        out vec3 fragLight;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragColor = vertexColor;
            fragFog = clamp(1.0 - exp(-fogDensity * max(length(viewPos - world.xyz) - fogStart, 0.0)), 0.0, 1.0);
        #if LIT
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragNormal = n;
        #endif
        #if TEXTURE
            fragTexCoord = vertexTexCoord;
        #endif
        #if POINTS || GLOSS
            fragPosition = world.xyz;
        #endif
        #if SHADOW
            // pushed out along the normal, more where the sun grazes the face, so faces do not shadow themselves
            float graze = 1.0 - abs(dot(n, sunDir));
            fragLight = (lightVP * vec4(world.xyz + n * shadowNormalOffset * graze, 1.0)).xyz * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Sun (with its shadow) + hemisphere ambient + up to four point lights, a sheen on glossy
    // surfaces, emission, fog. Two-sided: a face seen from behind is lit as its front.
    public const string MeshFragment = """
        in vec4 fragColor;
        in float fragFog;
        uniform vec4 tint;
        uniform vec3 fogColor;
        out vec4 finalColor;
        #if LIT
        in vec3 fragNormal;
        uniform vec3 emission;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        #endif
        #if TEXTURE
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #if POINTS || GLOSS
        in vec3 fragPosition;
        #endif
        #if GLOSS
        uniform float gloss;
        uniform vec3 viewPos;
        #endif
        #if POINTS
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        #endif
        #if SHADOW
        in vec3 fragLight;
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexel;
        uniform float shadowSoft;
        uniform float shadowDepthTexel;

        // four compare-filtered taps (each already blends a 2x2 block of the map); the compared
        // depth is lowered by what a sloped face gains across the filter
        float sunLit(float ndl)
        {
            vec3 p = fragLight;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = clamp(sqrt(1.0 - ndl * ndl) / max(ndl, 0.05), 0.0, 4.0);
            float z = p.z - shadowDepthTexel * (1.0 + (1.0 + 1.5 * shadowSoft) * slope);
            float r = shadowSoft * shadowTexel;
            float lit = texture(shadowMap, vec3(p.xy + vec2(-r, -r), z));
            lit += texture(shadowMap, vec3(p.xy + vec2(r, -r), z));
            lit += texture(shadowMap, vec3(p.xy + vec2(-r, r), z));
            lit += texture(shadowMap, vec3(p.xy + vec2(r, r), z));
            return lit * 0.25;
        }
        #endif

        void main()
        {
            vec4 base = tint * fragColor;
        #if TEXTURE
            base *= texture(texture0, fragTexCoord);
        #endif
            vec3 color = base.rgb;
        #if LIT
            vec3 n = normalize(fragNormal);
            // the view's mirror turns the world's front faces into OpenGL's back faces
            if (gl_FrontFacing) n = -n;
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            float shade = 1.0;
        #if SHADOW
            if (ndl > 0.0) shade = sunLit(ndl);
        #endif
            vec3 light = ambient * (0.8 + 0.2 * n.y) + sunColor * (ndl * shade);
        #if POINTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosRange[i].xyz - fragPosition;
                float len = length(d);
                float att = clamp(1.0 - len / pointPosRange[i].w, 0.0, 1.0);
                light += pointColor[i] * (max(dot(n, d / max(len, 1e-5)), 0.0) * att * att);
            }
        #endif
            color = base.rgb * light + emission;
        #if GLOSS
            vec3 v = normalize(viewPos - fragPosition);
            color += sunColor * (pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * gloss * shade * 0.6 * step(0.0001, ndl));
        #endif
        #endif
            finalColor = vec4(mix(color, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>The source of one variant: the version line, the feature switches, then the body.</summary>
    public static string MeshVariant(string body, MeshShaderKey key)
    {
        return "#version 330\n"
            + $"#define LIT {(key.Lit ? 1 : 0)}\n"
            + $"#define SHADOW {(key.Shadow ? 1 : 0)}\n"
            + $"#define POINTS {(key.Points ? 1 : 0)}\n"
            + $"#define TEXTURE {(key.Texture ? 1 : 0)}\n"
            + $"#define GLOSS {(key.Gloss ? 1 : 0)}\n"
            + body;
    }

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    // Batched, camera-facing things in world coordinates (particles, 3D text, lines): texture times
    // vertex colour, fogged like the meshes.
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BatchFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform int additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float fog = clamp(1.0 - exp(-fogDensity * max(length(viewPos - fragPosition) - fogStart, 0.0)), 0.0, 1.0);
            if (additive == 1)
            {
                c.rgb *= 1.0 - fog;
            }
            else
            {
                c.rgb = mix(c.rgb, fogColor, fog);
            }
            finalColor = c;
        }
        """;

    // 3D text from a distance-field atlas (alpha 0.5 at the glyph edge): the fill, and an outline
    // laid under it, in one pass; plain coverage atlases just multiply.
    public const string TextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform int distanceField;
        uniform vec4 outlineColor;
        uniform float outlineWidth;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        out vec4 finalColor;
        void main()
        {
            vec4 c;
            if (distanceField == 1)
            {
                float d = texture(texture0, fragTexCoord).a;
                float w = max(fwidth(d) * 0.7, 0.002);
                float fill = smoothstep(0.5 - w, 0.5 + w, d);
                float edge = 0.5 - outlineWidth;
                float outline = outlineWidth > 0.0 ? smoothstep(edge - w, edge + w, d) * outlineColor.a : 0.0;
                float fillAlpha = fill * fragColor.a;
                float a = fillAlpha + (1.0 - fillAlpha) * outline;
                vec3 rgb = (fragColor.rgb * fillAlpha + outlineColor.rgb * outline * (1.0 - fillAlpha)) / max(a, 1e-4);
                c = vec4(rgb, a);
            }
            else
            {
                c = texture(texture0, fragTexCoord) * fragColor;
            }
            if (c.a < 0.004) discard;
            float fog = clamp(1.0 - exp(-fogDensity * max(length(viewPos - fragPosition) - fogStart, 0.0)), 0.0, 1.0);
            finalColor = vec4(mix(c.rgb, fogColor, fog), c.a);
        }
        """;

    // The last pass of an off-screen frame: the sharp picture, the blurred one laid over it, and the
    // camera's screen effect, a cold wash that desaturates, darkens the corners and fades to a pale
    // colour as the intensity reaches 1.
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D blurred;
        uniform float blurOpacity;
        uniform float intensity;
        uniform vec3 washColor;
        uniform vec4 area;
        uniform float aspect;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb;
            if (blurOpacity > 0.0)
            {
                c = mix(c, texture(blurred, uv).rgb, blurOpacity);
            }
            if (intensity > 0.0 && uv.x >= area.x && uv.x <= area.x + area.z && uv.y >= area.y && uv.y <= area.y + area.w)
            {
                vec2 local = (uv - area.xy) / area.zw - 0.5;
                local.x *= aspect;
                float lum = dot(c, vec3(0.299, 0.587, 0.114));
                vec3 cold = vec3(lum) * vec3(0.88, 0.96, 1.08);
                c = mix(c, cold, intensity * 0.85);
                float vignette = smoothstep(0.25, 0.85, length(local));
                c *= 1.0 - vignette * intensity * 0.45;
                c = mix(c, washColor, pow(intensity, 1.6) * 0.92);
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    // A quarter-size copy that averages each 4x4 block: four bilinear taps, each the mean of 2x2.
    public const string DownsampleFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb;
            c += texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb;
            c += texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb;
            c += texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    // One direction of a separable Gaussian, nine effective taps from five linear fetches.
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 stepUv;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            c += texture(texture0, fragTexCoord + stepUv * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord - stepUv * 1.3846153846).rgb * 0.3162162162;
            c += texture(texture0, fragTexCoord + stepUv * 3.2307692308).rgb * 0.0702702703;
            c += texture(texture0, fragTexCoord - stepUv * 3.2307692308).rgb * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;
}
