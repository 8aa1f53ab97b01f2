namespace KestanRun.Desktop;

/// <summary>GLSL 330 sources for the scene renderer.</summary>
internal static class Shaders
{
    public const int MaxLights = 4;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform float fade;
        uniform vec3 ambient;
        uniform vec4 lightVec[4];
        uniform vec3 lightColor[4];
        uniform int lightCount;
        uniform vec3 cameraPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            // Faces turned to the sky get a little more ambient, so shaded sides still differ.
            vec3 light = ambient * (0.82 + 0.18 * n.y);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l = lightVec[i].xyz;
                float att = 1.0;
                if (lightVec[i].w > 0.0)
                {
                    vec3 d = l - fragWorld;
                    float dist = length(d);
                    l = d / max(dist, 1e-4);
                    float k = clamp(1.0 - dist / lightVec[i].w, 0.0, 1.0);
                    att = k * k;
                }
                light += lightColor[i] * (max(dot(n, l), 0.0) * att);
            }
            vec4 base = fragColor * colDiffuse;
            vec3 c = base.rgb * light;
            float keep = fade;
            if (fogParams.z > 0.5)
            {
                float d = distance(fragWorld, cameraPos);
                keep *= clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
            }
            finalColor = vec4(mix(fogColor, c, keep), base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 camRot;
        uniform vec2 tanHalf;
        out vec3 viewDir;
        void main()
        {
            viewDir = mat3(camRot) * vec3(vertexPosition.x * tanHalf.x, vertexPosition.y * tanHalf.y, 1.0);
            // On the far plane, so the depth test leaves it only the pixels nothing else covered.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 viewDir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform float fogOn;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(viewDir).y;
            vec3 c = mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55));
            // Fogged geometry fades into a band of fog colour at the horizon and below it.
            float band = 1.0 - smoothstep(-0.02, 0.18, y);
            c = mix(c, fogColor, band * fogOn);
            finalColor = vec4(c, 1.0);
        }
        """;
}
