namespace Zubrik.Engine.Raylib;

/// <summary>The 3D pass's own shaders: lit, textured, vertex-coloured, with linear distance fog.</summary>
/// <summary>Which fragment shader a material draws with.</summary>
internal enum ShaderVariant { Plain, Surface }

internal static class Shaders
{
    // Lighting and fog are worked out per vertex: the faces are flat-shaded boxes and gentle spheres,
    // where the result looks the same, and a software rasteriser pays for every per-pixel instruction.
    // Only the surface variant keeps the world position per pixel, for its shadow and pulses.
    private const string VertexHead = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float noFog;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        #ifdef SURFACE
        out vec3 fragWorld;
        out vec3 fragNormal;
        #endif
        void shade(vec3 world, vec3 normal)
        {
            fragLight = ambientColor + lightColor * max(dot(normal, -normalize(lightDir)), 0.0);
            float d = length(world - viewPos);
            float f = clamp((fogRange.y - d) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Backdrops sit beyond the fog's end and must still show.
            fragFog = fogColor.a > 0.0 && noFog < 0.5 ? f : 1.0;
        #ifdef SURFACE
            fragWorld = world;
            fragNormal = normal;
        #endif
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }

        """;

    private static string Header(ShaderVariant variant) =>
        "#version 330\n" + (variant == ShaderVariant.Surface ? "#define SURFACE\n" : "");

    public static string LitVertex(ShaderVariant variant) => Header(variant) + VertexHead + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Instanced draws give the model matrix per instance and mvp as view-projection only.
    public static string InstancedVertex(ShaderVariant variant) => Header(variant) + VertexHead + """
        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            shade(world.xyz, normalize(mat3(instanceTransform) * vertexNormal));
            gl_Position = mvp * world;
        }
        """;

    // Material switches: "unlit" skips lighting, "noFog" skips fog, "additive" (the blend) fogs to
    // black. The surface variant adds the contact shadow and the landing pulses on upward faces; it
    // is a variant of its own because a software rasteriser pays for every branch and loop body on
    // every pixel, taken or not.
    public static string LitFragment(ShaderVariant variant) => Header(variant) + FragmentBody;

    private const string FragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 fogColor;
        uniform float unlit;
        uniform float additive;
        #ifdef SURFACE
        in vec3 fragWorld;
        in vec3 fragNormal;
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
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = albedo.rgb * mix(fragLight, vec3(1.0), unlit) + emission;
        #ifdef SURFACE
            float up = step(0.5, normalize(fragNormal).y);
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
            // What is added to the picture fades to nothing in the fog rather than to the fog's colour.
            rgb = mix(fogColor.rgb * (1.0 - additive), rgb, fragFog);
            finalColor = vec4(rgb, albedo.a);
        }
        """;
}
