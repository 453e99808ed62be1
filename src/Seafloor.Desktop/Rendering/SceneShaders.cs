namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The underwater look: hemisphere light (bright from the surface, dim from the sand), a soft sun
/// from above with moving caustics on upward faces, up to four point lights, and fog that
/// swallows the scene into the background colour with distance.
/// </summary>
public static class SceneShaders
{
    public const int MaxPointLights = 4;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform float emission;
        uniform vec2 texOffset;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientTop;
        uniform vec3 ambientBottom;
        uniform float time;
        uniform int lightCount;
        uniform vec3 lightPos[4];
        uniform vec3 lightColor[4];
        uniform float lightRange[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord + texOffset) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            // Thin parts (fins, weed, shells) are seen from both sides: light the side we see.
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 light = mix(ambientBottom, ambientTop, n.y * 0.5 + 0.5);
            light += sunColor * max(dot(n, -sunDir), 0.0);
            vec2 p = fragPosition.xz * 0.16;
            float wave = sin(p.x + time * 1.1) * sin(p.y * 1.3 - time * 0.9) + sin((p.x + p.y) * 0.7 + time * 0.6);
            light += sunColor * 0.35 * max(n.y, 0.0) * smoothstep(0.9, 1.7, wave + 0.5);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 d = lightPos[i] - fragPosition;
                float l = length(d);
                float fall = clamp(1.0 - l / lightRange[i], 0.0, 1.0);
                light += lightColor[i] * fall * fall * max(dot(n, d / max(l, 0.001)), 0.0);
            }
            vec3 colour = base.rgb * (light + vec3(emission));
            float f = fogDistance > 0.0 ? clamp(dist / fogDistance, 0.0, 1.0) : 0.0;
            f = f * f * (3.0 - 2.0 * f);
            finalColor = vec4(mix(colour, fogColor, f), base.a);
        }
        """;
}
