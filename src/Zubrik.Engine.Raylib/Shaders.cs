namespace Zubrik.Engine.Raylib;

/// <summary>The 3D pass's own shaders: lit, textured, vertex-coloured, with linear distance fog.</summary>
/// <summary>Which fragment shader a material draws with.</summary>
internal enum ShaderVariant { Plain, Surface }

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

    // Material switches: "unlit" skips lighting, "noFog" skips fog, "additive" (the blend) fogs to
    // black. The surface variant adds the contact shadow and the landing pulses on upward faces; it
    // is a variant of its own because a software rasteriser pays for every branch and loop body on
    // every pixel, taken or not.
    public static string LitFragment(ShaderVariant variant) =>
        "#version 330\n" + (variant == ShaderVariant.Surface ? "#define SURFACE\n" : "") + FragmentBody;

    private const string FragmentBody = """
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
        uniform float additive;
        #ifdef SURFACE
        uniform int shadowCount;
        uniform vec4 shadowCaster;
        uniform int pulseCount;
        uniform vec4 pulses[4];
        uniform vec4 pulseColors[4];
        uniform vec4 pulseShapes[4];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 albedo = tex * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -normalize(lightDir)), 0.0);
            vec3 lit = albedo.rgb * (ambientColor + lightColor * diffuse);
            vec3 rgb = mix(lit, albedo.rgb, unlit) + emission;
        #ifdef SURFACE
            float up = step(0.5, n.y);
            for (int k = 0; k < shadowCount; k++)
            {
                // Softer and fainter the higher the caster hangs above the face; gone by the
                // ground far under the tiles, where it would only float away from the ball.
                float h = shadowCaster.y - fragWorld.y;
                float r = shadowCaster.w * (1.0 + max(h, 0.0) * 1.6);
                float d = length(fragWorld.xz - shadowCaster.xz);
                float a = (1.0 - smoothstep(r * 0.3, r, d)) * clamp(1.0 - h / 0.5, 0.0, 1.0) * step(0.0, h) * up;
                rgb *= 1.0 - 0.8 * a;
            }
            // Each pulse: centre and height (pulses), colour (pulseColors), and its shape at its age
            // (pulseShapes: ring radius, 1 / ring width, ring strength, flash strength).
            for (int i = 0; i < pulseCount; i++)
            {
                vec4 shape = pulseShapes[i];
                vec3 delta = fragWorld - pulses[i].xyz;
                float d = length(delta.xz);
                float near = 1.0 - smoothstep(0.05, 0.45, abs(delta.y));
                float x = (d - shape.x) * shape.y;
                float ring = max(1.0 - x * x, 0.0);
                float flash = max(1.0 - d * d * 16.0, 0.0);
                rgb += up * pulseColors[i].rgb * (shape.z * ring * ring * (0.25 + 0.75 * near) + shape.w * flash * flash * near);
            }
        #endif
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
