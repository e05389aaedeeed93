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

    // Material switches: "unlit" skips lighting, "noFog" skips fog, "additive" (the blend) fogs to black, "surface" takes the contact shadow
    // and the landing pulses on upward faces, "worldUv" (scale x, z; offset x, z) maps the texture by
    // world position so a pattern stays put while its mesh travels with the camera.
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
        uniform float surface;
        uniform float additive;
        uniform vec4 worldUv;
        uniform vec4 shadowCaster;
        uniform vec4 pulses[4];
        uniform vec4 pulseColors[4];
        out vec4 finalColor;
        void main()
        {
            vec4 tex;
            if (worldUv.x != 0.0 || worldUv.y != 0.0)
            {
                vec2 w = fragWorld.xz * worldUv.xy + worldUv.zw;
                tex = textureGrad(texture0, fract(w), dFdx(w), dFdy(w));
            }
            else tex = texture(texture0, fragTexCoord);
            vec4 albedo = tex * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -normalize(lightDir)), 0.0);
            vec3 lit = albedo.rgb * (ambientColor + lightColor * diffuse);
            vec3 rgb = mix(lit, albedo.rgb, unlit) + emission;
            if (surface > 0.5 && n.y > 0.5)
            {
                float h = shadowCaster.y - fragWorld.y;
                if (shadowCaster.w > 0.0 && h > 0.0)
                {
                    // Softer and fainter the higher the caster hangs above the face.
                    float r = shadowCaster.w * (1.0 + h * 2.5);
                    float d = length(fragWorld.xz - shadowCaster.xz);
                    float a = (1.0 - smoothstep(r * 0.15, r, d)) * clamp(1.0 - h / 1.2, 0.0, 1.0);
                    rgb *= 1.0 - 0.65 * a;
                }
                for (int i = 0; i < 4; i++)
                {
                    vec4 p = pulses[i];
                    if (p.w < 0.0) continue;
                    float life = clamp(1.0 - p.w / 0.55, 0.0, 1.0);
                    float d = length(fragWorld.xz - p.xz);
                    float near = 1.0 - smoothstep(0.05, 0.45, abs(fragWorld.y - p.y));
                    float radius = 0.06 + 1.5 * sqrt(p.w);
                    float ring = exp(-pow((d - radius) / (0.03 + 0.05 * p.w), 2.0)) * life;
                    float flash = exp(-d * d / 0.03) * life * life;
                    rgb += pulseColors[i].rgb * pulseColors[i].a * (ring * (0.35 + 0.65 * near) + flash * near);
                }
            }
            if (fogColor.a > 0.0 && noFog < 0.5)
            {
                float d = length(fragWorld - viewPos);
                float f = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                // What is added to the picture fades to nothing in the fog rather than to the fog's colour.
                rgb = mix(fogColor.rgb * (1.0 - additive), rgb, f);
            }
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
