namespace Orchard.Desktop.Rendering;

/// <summary>The GLSL 330 sources of the scene's shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit shader's vertex stage. The rasterizer keeps every interpolated value of every triangle until the frame
    /// is drawn, so the texture coordinate rides in the spare fourth components of the position and the normal: three
    /// interpolated values instead of four, each component interpolated exactly as before.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec4 fragPositionU;
        out vec4 fragNormalV;
        out vec4 fragColor;
        void main()
        {
            fragPositionU = vec4(vec3(matModel * vec4(vertexPosition, 1.0)), vertexTexCoord.x);
            fragNormalV = vec4(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexTexCoord.y);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Wrapped Lambert from one directional light plus ambient (the shade wraps half-way round, so the dark side is
    /// soft, not black), emission, and distance fog (mode 0 linear, 1 exponential, 2 exponential squared).
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragPositionU;
        in vec4 fragNormalV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 viewPosition;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, vec2(fragPositionU.w, fragNormalV.w)) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormalV.xyz);
            float wrapped = clamp((dot(n, -lightDirection) + 0.5) / 1.5, 0.0, 1.0);
            vec3 lit = albedo.rgb * (ambientColor + lightColor * wrapped);
            vec3 rgb = mix(lit, albedo.rgb, unlit) + emission;
            if (fogColor.a > 0.5)
            {
                float d = length(viewPosition - fragPositionU.xyz);
                float visible;
                if (fogParams.x < 0.5) visible = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogParams.x < 1.5) visible = exp(-fogParams.w * d);
                else { float k = fogParams.w * d; visible = exp(-k * k); }
                rgb = mix(fogColor.rgb, rgb, visible);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    /// <summary>The sky gradient along each pixel's view ray, worked out from the fragment's window position.</summary>
    public const string SkyFragment = """
        #version 330
        uniform vec4 viewport;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = ((gl_FragCoord.xy - viewport.xy) / viewport.zw) * 2.0 - 1.0;
            vec3 dir = normalize(cameraForward + ndc.x * tanHalf.x * cameraRight + ndc.y * tanHalf.y * cameraUp);
            float y = clamp(dir.y, -1.0, 1.0);
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, sqrt(y)) : mix(skyHorizon, skyBottom, sqrt(-y));
            finalColor = vec4(c, 1.0);
        }
        """;
}
