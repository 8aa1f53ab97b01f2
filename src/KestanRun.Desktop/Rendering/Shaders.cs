namespace KestanRun.Desktop;

/// <summary>GLSL 330 sources for the scene renderer.</summary>
internal static class Shaders
{
    public const int MaxLights = 4;

    // Lit per vertex: the art is flat-shaded low-poly (a normal per face), so the light is the same at every
    // pixel of a face and the software rasteriser is spared a lighting loop per pixel. Fog stays per pixel,
    // from the interpolated offset to the camera, so long ground faces fade along their length.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec4 lightVec[4];
        uniform vec3 lightColor[4];
        uniform int lightCount;
        uniform vec3 cameraPos;
        out vec3 fragFromCamera;
        out vec4 fragShaded;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            // Faces turned to the sky get a little more ambient, so shaded sides still differ.
            vec3 light = ambient * (0.82 + 0.18 * n.y);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l = lightVec[i].xyz;
                float att = 1.0;
                if (lightVec[i].w > 0.0)
                {
                    vec3 d = l - world;
                    float dist = length(d);
                    l = d / max(dist, 1e-4);
                    float k = clamp(1.0 - dist / lightVec[i].w, 0.0, 1.0);
                    att = k * k;
                }
                light += lightColor[i] * (max(dot(n, l), 0.0) * att);
            }
            vec4 base = vertexColor * colDiffuse;
            fragShaded = vec4(base.rgb * light, base.a);
            fragFromCamera = world - cameraPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragFromCamera;
        in vec4 fragShaded;
        uniform float fade;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            float keep = fade;
            if (fogParams.z > 0.5)
                keep *= clamp((fogParams.y - length(fragFromCamera)) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, fragShaded.rgb, keep), fragShaded.a);
        }
        """;

    // The sky dome: vertex colours only, pushed onto the far plane so the depth test leaves it only the
    // pixels nothing else covered.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
