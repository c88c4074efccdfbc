/*
 * Holds the GLSL 3.30 sources for the scene, its shadows and the sky as plain string constants;
 * nothing is compiled or bound here. LitVertex supplies the interpolated position that LitFragment
 * and ShadowFragment read, and the two share viewPos and fogRange, so shadows thin out over the
 * same distances in which surfaces sink into fog. SkyVertex and SkyFragment form the other pair
 * and share resolution. Uniforms and varyings are matched by name, so a rename must reach both
 * stages and the code that sets the values.
 */
namespace ReferenceDraw;

/// <summary>One lit shader for every triangle (per pixel, as a plain program writes it), the sky and the flat shadows.</summary>
internal static class Shaders
{
    /// <summary>
    /// Vertex alpha carries emissive strength, not opacity. The position goes on untransformed, so
    /// vertices must already be in the space of viewPos and the lights; mvp affects only the clip
    /// position.
    /// </summary>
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
            col = mix(col, 0.8 + 0.2 * (1.0 - exp(-(col - 0.8) * 2.5)), step(0.8, col));
            if (wet > 0.0)
            {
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

    /// <summary>
    /// Distance lowers alpha instead of blending in a fog colour, so alpha blending must be on.
    /// Halfway through fogRange the alpha is half of strength, and at the far end the shadow is
    /// gone. The ramp is linear, unlike the smoothed one in LitFragment.
    /// </summary>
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

    /// <summary>
    /// Takes vertices in pixels with the origin at the top left: x 0 maps to -1, x equal to
    /// resolution.x to 1, and y is flipped. Depth equal to w puts the sky on the far plane.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec2 resolution;
        void main() { gl_Position = vec4(vertexPosition.x / resolution.x * 2.0 - 1.0, 1.0 - vertexPosition.y / resolution.y * 2.0, 1.0, 1.0); }
        """;

    /// <summary>
    /// Rebuilds a view ray per pixel, so resolution must match the framebuffer gl_FragCoord counts
    /// in, and tanHalf holds the half-angle tangents for each axis. The power 0.55 leaves the
    /// horizon colour quickly: at y 0.1 the mix is already 28% skyTop. Below the horizon the ground
    /// colour is full at y -0.08. With sunSize 1 the disc fades in between cosines 0.9986 and
    /// 0.9998. Stars hash a cell of the ray direction, so they stay fixed in the sky as the camera
    /// turns; a hash of at least 0.9965 lights a cell, and a second hash sets its brightness.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;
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
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            float y = dir.y;
            vec3 col;
            if (y >= 0.0) col = mix(skyHorizon, skyTop, pow(y, 0.55));
            else col = mix(skyHorizon, skyGround, smoothstep(0.0, 0.08, -y));
            float s = max(dot(dir, sunDir), 0.0);
            float disc = smoothstep(1.0 - 0.00035 * sunSize * sunSize * 4.0, 1.0 - 0.0002 * sunSize, s);
            vec3 glowCol = mix(sunColor, vec3(1.0), 0.3);
            col += glowCol * (pow(s, 10.0) * mix(0.35, 0.12, night) + pow(s, 200.0) * 0.4) * step(0.0, y + 0.05);
            col = mix(col, mix(vec3(1.0, 0.98, 0.9), vec3(0.85, 0.9, 1.0), night), disc * step(0.001, sunSize));
            if (night > 0.5 && y > 0.05)
            {
                vec3 cell = floor(dir * 220.0);
                float h = hash(cell);
                float star = step(0.9965, h) * smoothstep(0.05, 0.35, y);
                col += vec3(star * (0.4 + 0.6 * hash(cell + 7.0)));
            }
            finalColor = vec4(col, 1.0);
        }
        """;
}
