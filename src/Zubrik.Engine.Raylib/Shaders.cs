namespace Zubrik.Engine.Raylib;

/// <summary>The 3D pass's own shaders: lit, textured, vertex-coloured, with linear distance fog.</summary>
internal static class Shaders
{
    private const string Common = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        """;

    public const string LitVertex = Common + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced draws give the model matrix per instance and mvp as view-projection only.
    public const string InstancedVertex = Common + """

        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float noFog;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -normalize(lightDir)), 0.0);
            vec3 lit = albedo.rgb * (ambientColor + lightColor * diffuse);
            vec3 rgb = mix(lit, albedo.rgb, unlit) + emission;
            if (fogColor.a > 0.0 && noFog < 0.5)
            {
                float d = length(fragWorld - viewPos);
                float f = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(fogColor.rgb, rgb, f);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
