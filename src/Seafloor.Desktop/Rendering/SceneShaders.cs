namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The underwater look: hemisphere light (bright from the surface, dim from the sand), a soft sun
/// from above with moving caustics on upward faces, up to four point lights, and fog that
/// swallows the scene with distance into the background behind it: the water's gradient, bright
/// at the top of the screen and dark at the bottom, taken at the pixel's height.
/// </summary>
public static class SceneShaders
{
    public const int MaxPointLights = 4;

    // Lighting and fog are worked out per vertex: the models are low-poly and the software
    // rasteriser pays for every instruction per pixel, so the pixel stage only mixes.
    private const string Lighting = """
        uniform vec3 viewPos;
        uniform float fogDistance;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientTop;
        uniform vec3 ambientBottom;
        uniform float time;
        uniform int lightCount;
        uniform vec3 lightPos[4];
        uniform vec3 lightColor[4];
        uniform float lightRange[4];
        out vec3 fragLight;
        out float fragFog;
        void light(vec3 position, vec3 normal)
        {
            vec3 toEye = viewPos - position;
            float dist = length(toEye);
            vec3 n = normal;
            // Thin parts (fins, weed, shells) are seen from both sides: light the side we see.
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 l = mix(ambientBottom, ambientTop, n.y * 0.5 + 0.5);
            l += sunColor * max(dot(n, -sunDir), 0.0);
            vec2 p = position.xz * 0.16;
            float wave = sin(p.x + time * 1.1) * sin(p.y * 1.3 - time * 0.9) + sin((p.x + p.y) * 0.7 + time * 0.6);
            l += sunColor * 0.35 * max(n.y, 0.0) * smoothstep(0.9, 1.7, wave + 0.5);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i] - position;
                float len = length(d);
                float fall = clamp(1.0 - len / lightRange[i], 0.0, 1.0);
                l += lightColor[i] * fall * fall * max(dot(n, d / max(len, 0.001)), 0.0);
            }
            fragLight = l;
            float f = fogDistance > 0.0 ? clamp(dist / fogDistance, 0.0, 1.0) : 0.0;
            fragFog = f * f * (3.0 - 2.0 * f);
        }
        """;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + Lighting + """
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            light(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + Lighting + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            light(world.xyz, normalize(mat3(instanceTransform) * vertexNormal));
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogTop;
        uniform vec3 fogBottom;
        uniform float screenHeight;
        uniform float emission;
        uniform vec2 texOffset;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord + texOffset) * colDiffuse * fragColor;
            // Window rows count up from the bottom here.
            vec3 fogColor = mix(fogBottom, fogTop, clamp(gl_FragCoord.y / max(screenHeight, 1.0), 0.0, 1.0));
            finalColor = vec4(mix(base.rgb * (fragLight + vec3(emission)), fogColor, fragFog), base.a);
        }
        """;
}
