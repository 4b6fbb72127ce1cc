namespace Frostpeak.Platform.Raylib;

/// <summary>
/// GLSL 3.30 sources. Colours are treated as display values (the palette is authored that way) and
/// lighting is done on them directly: stylised, cheap, and what the palette was picked for.
/// </summary>
internal static class Shaders
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLightPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragLightPos = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Sun (with optional shadow map) + hemisphere ambient + up to four point lights, a sheen on
    // glossy surfaces, emission, then exponential fog by distance. Two-sided: a face seen from
    // behind is lit as its front.
    public const string MeshFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float gloss;
        uniform int unlit;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        uniform int shadowOn;
        uniform float shadowTexel;
        uniform float shadowSoft;
        out vec4 finalColor;

        float sunShadow(vec3 n, vec3 l)
        {
            if (shadowOn == 0) return 1.0;
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, l)), 0.0008);
            float lit = 0.0;
            float r = shadowSoft * shadowTexel;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * r).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            }
            return lit / 9.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * tint * fragColor;
            vec3 color = base.rgb;
            vec3 toView = viewPos - fragPosition;
            float dist = length(toView);
            if (unlit == 0)
            {
                vec3 v = toView / max(dist, 1e-5);
                vec3 n = normalize(fragNormal);
                if (dot(n, v) < 0.0) n = -n;
                vec3 l = -sunDir;
                float ndl = max(dot(n, l), 0.0);
                float shade = ndl > 0.0 ? sunShadow(n, l) : 1.0;
                vec3 light = ambient * (0.8 + 0.2 * n.y) + sunColor * ndl * shade;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPosRange[i].xyz - fragPosition;
                    float len = length(d);
                    float att = clamp(1.0 - len / pointPosRange[i].w, 0.0, 1.0);
                    light += pointColor[i] * max(dot(n, d / max(len, 1e-5)), 0.0) * att * att;
                }
                color = base.rgb * light;
                vec3 h = normalize(l + v);
                color += sunColor * pow(max(dot(n, h), 0.0), 24.0) * gloss * shade * 0.6;
                color += emission;
            }
            float fog = 1.0 - exp(-fogDensity * max(dist - fogStart, 0.0));
            color = mix(color, fogColor, clamp(fog, 0.0, 1.0));
            finalColor = vec4(color, base.a);
        }
        """;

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

    // The camera's screen effect: a cold wash that desaturates, darkens the corners and fades to a
    // pale colour as the intensity reaches 1.
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float intensity;
        uniform vec3 washColor;
        uniform vec4 area;
        uniform float aspect;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            vec2 uv = fragTexCoord;
            if (intensity > 0.0 && uv.x >= area.x && uv.x <= area.x + area.z && uv.y >= area.y && uv.y <= area.y + area.w)
            {
                vec2 local = (uv - area.xy) / area.zw - 0.5;
                local.x *= aspect;
                float lum = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                vec3 cold = vec3(lum) * vec3(0.88, 0.96, 1.08);
                vec3 col = mix(c.rgb, cold, intensity * 0.85);
                float vignette = smoothstep(0.25, 0.85, length(local));
                col *= 1.0 - vignette * intensity * 0.45;
                col = mix(col, washColor, pow(intensity, 1.6) * 0.92);
                c.rgb = col;
            }
            finalColor = vec4(c.rgb, 1.0);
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
