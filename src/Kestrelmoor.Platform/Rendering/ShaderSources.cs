/*
 * The constants pair up into programs: the lit vertex and fragment stages, the depth-only pair,
 * and one screen vertex stage that serves the bright, blur and composite fragments. Depth written
 * by the second pair is what the lit fragment stage reads through uShadowMap, and the composite
 * adds the picture bound as uBloom to the scene in texture0. Stages connect by name and type, so a
 * varying such as vFog, or a uniform declared in both stages such as uShadowMode, must change in
 * both. The C# compiler checks none of this. Both instanced vertex stages take the matrix rows at
 * locations 3 to 6.
 */
namespace Kestrelmoor.Platform;

/// <summary>GLSL sources of the renderer's own shaders (OpenGL 3.3 core).</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Lit instanced geometry. Each instance brings its world matrix as four rows (row-vector convention:
    /// the rows become the columns of the GLSL matrix, so <c>m * v</c> equals <c>v * M</c>) and a colour.
    /// Lighting is per vertex (one directional light, a sky/ground ambient and an optional rim term); the shadow
    /// test and fog are applied per fragment.
    /// </summary>
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec4 aColor;
        layout(location = 3) in vec4 iRow0;
        layout(location = 4) in vec4 iRow1;
        layout(location = 5) in vec4 iRow2;
        layout(location = 6) in vec4 iRow3;
        layout(location = 7) in vec4 iColor;

        uniform mat4 uViewProj;
        uniform mat4 uLightViewProj;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uSkyAmbient;
        uniform vec3 uGroundAmbient;
        uniform vec3 uCameraPos;
        uniform vec4 uMaterialColor;
        uniform float uEmission;
        uniform float uUnlit;
        uniform float uRim;
        uniform vec2 uFogRange;
        uniform int uShadowMode;

        out vec4 vColor;
        out vec3 vAmbient;
        out vec3 vDiffuse;
        out vec4 vShadowPos;
        out float vFog;

        void main()
        {
            mat4 m = mat4(iRow0, iRow1, iRow2, iRow3);
            vec4 world = m * vec4(aPosition, 1.0);
            vec3 s2 = vec3(dot(iRow0.xyz, iRow0.xyz), dot(iRow1.xyz, iRow1.xyz), dot(iRow2.xyz, iRow2.xyz));
            vec3 n = normalize(mat3(m) * (aNormal / max(s2, vec3(1e-8))));
            vec4 color = aColor * iColor * uMaterialColor;
            float ndl = max(dot(n, -uLightDir), 0.0);
            vec3 ambient = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = uCameraPos - world.xyz;
            float dist = length(toEye);
            // The rim term and the shadow-map position only where they are used: on the software renderer every
            // vertex runs on the drawing thread, and the cube is cheaper than pow().
            float rim = 0.0;
            if (uRim > 0.0)
            {
                float edge = 1.0 - max(dot(n, toEye / max(dist, 1e-4)), 0.0);
                rim = edge * edge * edge * uRim;
            }
            vAmbient = mix(ambient + rim + vec3(uEmission), vec3(1.0 + uEmission), uUnlit);
            vDiffuse = uLightColor * ndl * (1.0 - uUnlit);
            vColor = color;
            vShadowPos = uShadowMode > 0 ? uLightViewProj * (world + vec4(n * 0.12, 0.0)) : vec4(0.0, 0.0, 0.0, 1.0);
            vFog = clamp((dist - uFogRange.x) / max(uFogRange.y - uFogRange.x, 1e-4), 0.0, 1.0);
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// Dividing by w and mapping -1..1 to 0..1 turns the light-space position into map coordinates
    /// and a depth; outside the map or past its far end, the fragment stays lit. The 0.004 bias
    /// keeps a surface from shadowing itself: with 0.500 stored, a depth of 0.503 gives 0.499 and
    /// is lit, while 0.510 gives 0.506 and is shadowed. Mode 1 takes one sample, and higher modes
    /// average four diagonal ones, so three lit samples give 0.75. Shadow scales only the diffuse
    /// part, so ambient and emission remain. Fog is mixed in after lighting and leaves alpha alone.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec4 vColor;
        in vec3 vAmbient;
        in vec3 vDiffuse;
        in vec4 vShadowPos;
        in float vFog;

        uniform sampler2D uShadowMap;
        uniform int uShadowMode;
        uniform float uShadowTexel;
        uniform vec3 uFogColor;
        uniform float uFogOn;

        out vec4 fragColor;

        float ShadowAt(vec2 uv, float depth)
        {
            return depth - 0.004 > texture(uShadowMap, uv).r ? 0.0 : 1.0;
        }

        void main()
        {
            float lit = 1.0;
            if (uShadowMode > 0)
            {
                vec3 p = vShadowPos.xyz / vShadowPos.w * 0.5 + 0.5;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                {
                    if (uShadowMode == 1)
                        lit = ShadowAt(p.xy, p.z);
                    else
                    {
                        float t = uShadowTexel;
                        lit = 0.25 * (ShadowAt(p.xy + vec2(-t, -t), p.z) + ShadowAt(p.xy + vec2(t, -t), p.z)
                                    + ShadowAt(p.xy + vec2(-t, t), p.z) + ShadowAt(p.xy + vec2(t, t), p.z));
                    }
                }
            }
            vec3 c = vColor.rgb * (vAmbient + vDiffuse * lit);
            c = mix(c, uFogColor, vFog * uFogOn);
            fragColor = vec4(c, vColor.a);
        }
        """;

    /// <summary>Depth-only instanced pass for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 3) in vec4 iRow0;
        layout(location = 4) in vec4 iRow1;
        layout(location = 5) in vec4 iRow2;
        layout(location = 6) in vec4 iRow3;
        uniform mat4 uViewProj;
        void main()
        {
            gl_Position = uViewProj * (mat4(iRow0, iRow1, iRow2, iRow3) * vec4(aPosition, 1.0));
        }
        """;

    /// <summary>
    /// The white output carries no information: ShadowMap attaches only a depth texture, so the
    /// useful result is the depth the rasteriser writes from gl_Position. That is the value
    /// ShadowAt compares against, so writing gl_FragDepth here would change the shadow test as
    /// well. Nothing is discarded and no colour reaches this stage, so a triangle casts a full
    /// shadow whatever its alpha. Cut-out shadows would need the colour passed through DepthVertex
    /// and a discard here.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 fragColor;
        void main() { fragColor = vec4(1.0); }
        """;

    /// <summary>Full-screen passes drawn through the immediate-mode batch (its attribute and uniform names).</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Bright pass for bloom: keeps what lies above the threshold.</summary>
    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float uThreshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float l = max(max(c.r, c.g), c.b);
            finalColor = vec4(c * (max(l - uThreshold, 0.0) / max(l, 1e-4)), 1.0);
        }
        """;

    /// <summary>Separable nine-tap blur along <c>uDirection</c> (in texels).</summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 uDirection;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.227;
            c += texture(texture0, fragTexCoord + uDirection * 1.385).rgb * 0.316;
            c += texture(texture0, fragTexCoord - uDirection * 1.385).rgb * 0.316;
            c += texture(texture0, fragTexCoord + uDirection * 3.231).rgb * 0.070;
            c += texture(texture0, fragTexCoord - uDirection * 3.231).rgb * 0.070;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Final composite: bloom added, exposure and filmic tone mapping when the frame is HDR, a contrast and
    /// saturation tone curve when post-processing is on.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D uBloom;
        uniform float uBloomIntensity;
        uniform float uHdr;
        uniform float uExposure;
        uniform float uPost;
        uniform float uContrast;
        uniform float uSaturation;
        uniform vec3 uLift;
        out vec4 finalColor;

        vec3 Filmic(vec3 x)
        {
            // A common rational fit of the ACES film curve.
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (uPost > 0.5)
                c += texture(uBloom, fragTexCoord).rgb * uBloomIntensity;
            if (uHdr > 0.5)
                c = Filmic(c * uExposure);
            else
                c = clamp(c, 0.0, 1.0);
            if (uPost > 0.5)
            {
                float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
                c = mix(vec3(l), c, uSaturation);
                c = clamp((c - 0.5) * uContrast + 0.5 + uLift, 0.0, 1.0);
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
