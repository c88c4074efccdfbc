namespace Stormcover.Engine.Raylib.Rendering;

/// <summary>Our GLSL 330 programs: the lit scene shader and the sky.</summary>
internal static class ShaderSources
{
    public const int MaxPointLights = 8;

    // Vertices arrive in world space; the colour's alpha carries the glow.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragColor;
        out float fragEmissive;
        void main()
        {
            fragColor = vertexColor.rgb;
            fragEmissive = vertexColor.a;
            fragPos = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Written for a software rasteriser as much as for a GPU: no pow, lights skipped out of range,
    // highlights from lamps only where they can show (wet or glossy surfaces).
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragColor;
        in float fragEmissive;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 reflectColor;
        uniform float wetness;
        uniform float specular;
        uniform int lightCount;
        uniform vec3 lightPos[8];
        uniform vec3 lightColor[8];
        uniform float lightRange[8];
        out vec4 finalColor;

        // Schlick's stand-in for pow(x, k).
        float highlight(float x, float k) { return x / (k - k * x + x); }

        void main()
        {
            vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
            vec3 toEye = viewPos - fragPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);

            float wet = wetness * clamp(n.y * 2.5 - 1.5, 0.0, 1.0);
            vec3 albedo = fragColor * (1.0 - 0.4 * wet);
            float shine = mix(20.0, 140.0, wet);
            float specK = specular + wet * 2.2;

            vec3 diffuse = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float ndl = dot(n, sunDir);
            vec3 sheen = vec3(0.0);
            if (ndl > 0.0)
            {
                diffuse += sunColor * ndl;
                sheen = sunColor * (highlight(max(dot(n, normalize(sunDir + v)), 0.0), shine) * specK);
            }
            bool glossy = specK > 0.3;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i] - fragPos;
                float d2 = dot(d, d);
                float r2 = lightRange[i] * lightRange[i];
                if (d2 < r2)
                {
                    float att = 1.0 - d2 / r2;
                    att *= att;
                    vec3 l = d * inversesqrt(max(d2, 1e-6));
                    diffuse += lightColor[i] * (max(dot(n, l), 0.0) * att);
                    if (glossy) sheen += lightColor[i] * (highlight(max(dot(n, normalize(l + v)), 0.0), shine) * specK * att);
                }
            }

            vec3 col = albedo * diffuse + sheen;
            // Roll highlights off gently instead of clipping sunlit stone to white.
            col = mix(col, 0.8 + 0.2 * (1.0 - exp(-(col - 0.8) * 2.5)), step(0.8, col));
            if (wet > 0.0)
            {
                // Wet ground mirrors a little of the sky at grazing angles.
                float f = 1.0 - max(dot(n, v), 0.0);
                f *= f;
                col += reflectColor * (f * f * wet * 0.6);
            }
            col = mix(col, fragColor * 1.15, clamp(fragEmissive, 0.0, 1.0));

            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            col = mix(col, fogColor, fog * (1.0 - 0.6 * clamp(fragEmissive, 0.0, 1.0)));
            finalColor = vec4(col, 1.0);
        }
        """;

    // Faces lit on the CPU (see FaceLighting): the colour arrives lit and the fog is added at the
    // corners too. Big faces are cut into cells a few metres wide, and across a cell the fog
    // changes by well under a step of colour, so the pixels only pass the colour on.
    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec3 fragColor;
        void main()
        {
            float dist = length(viewPos - vertexPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            fog = fog * fog * (3.0 - 2.0 * fog);
            fragColor = mix(vertexColor.rgb, fogColor, fog * (1.0 - 0.6 * vertexColor.a));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;

    // Sun shadows: flattened geometry at one height; equal depths stop overlaps darkening twice.
    public const string ShadowFragment = """
        #version 330
        in vec3 fragPos;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            float dist = length(viewPos - fragPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(0.02, 0.03, 0.08, strength * (1.0 - fog));
        }
        """;

    // Drawn after the scene at the far plane, so the depth test skips every pixel already covered.
    // The view ray is linear across the screen, so the corners work it out and the pixels only
    // normalise it.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
        out vec3 ray;
        void main()
        {
            vec2 ndc = vec2(vertexPosition.x / resolution.x * 2.0 - 1.0, 1.0 - vertexPosition.y / resolution.y * 2.0);
            ray = camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y;
            gl_Position = vec4(ndc, 1.0, 1.0);
        }
        """;

    // The same sky as ever, at a fraction of the cost: the sun's glow is worked out only where
    // it shows and its powers by squaring.
    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunSize;
        uniform float night;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        void main()
        {
            vec3 dir = normalize(ray);
            float y = dir.y;
            vec3 col;
            if (y >= 0.0) col = mix(skyHorizon, skyTop, pow(y, 0.55));
            else col = mix(skyHorizon, skyGround, smoothstep(0.0, 0.08, -y));

            float s = dot(dir, sunDir);
            // Below 0.45 the glow is under half a step of colour: skip it.
            if (s > 0.45 && y > -0.05)
            {
                float s2 = s * s;
                float s8 = s2 * s2; s8 *= s8;
                float s10 = s8 * s2;
                float s64 = s8 * s8; s64 *= s64; s64 *= s64;
                float s200 = s64 * s64 * s64 * s8;
                vec3 glowCol = mix(sunColor, vec3(1.0), 0.3);
                col += glowCol * (s10 * mix(0.35, 0.12, night) + s200 * 0.4);
                float disc = smoothstep(1.0 - 0.00035 * sunSize * sunSize * 4.0, 1.0 - 0.0002 * sunSize, s);
                col = mix(col, mix(vec3(1.0, 0.98, 0.9), vec3(0.85, 0.9, 1.0), night), disc * step(0.001, sunSize));
            }

            if (night > 0.5 && y > 0.05)
            {
                vec3 cell = floor(dir * 220.0);
                float h = hash(cell);
                if (h > 0.9965) col += vec3(smoothstep(0.05, 0.35, y) * (0.4 + 0.6 * hash(cell + 7.0)));
            }
            finalColor = vec4(col, 1.0);
        }
        """;
}
