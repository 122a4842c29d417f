namespace FourBanners.Desktop;

/// <summary>The lit surface shader: one directional light, ambient light, emissive glow and distance fog.</summary>
internal static class Shaders
{
    /// <summary>Attribute slots of the per-instance data (three rows from the first, then the colour), clear of the library's own (0…8).</summary>
    public const int InstanceModelLocation = 10;
    public const int InstanceColorLocation = 14;

    /// <summary>
    /// The lit shader's source for one kind of surface. Each kind gets a program of its own rather than
    /// a switch inside one: on a software rasteriser every value passed from vertex to pixel costs
    /// per triangle, and a texture read costs per pixel even on the side of a branch not taken.
    /// Untextured meshes pass no texture coordinates; meshes without vertex colours pass their
    /// instance's colour flat, unblended across the triangle. Both draw exactly what the full form draws.
    /// </summary>
    /// <remarks>
    /// Lit per vertex, the light, rim and fog are worked out at the corners and reach the pixel as a
    /// factor and a term to add: right for flat surfaces cut into cells (see <see cref="FlatSurfaces"/>).
    /// </remarks>
    public static (string Vertex, string Fragment) Lit(bool textured, bool vertexColors, bool perVertex = false)
    {
        var defines = $"#version 330\n#define TEXTURED {(textured ? 1 : 0)}\n#define VERTEX_COLORS {(vertexColors ? 1 : 0)}\n#define PER_VERTEX {(perVertex ? 1 : 0)}\n";
        return perVertex
            ? (defines + LightUniforms + LitVertex, defines + SurfaceBase + PerVertexFragment)
            : (defines + LitVertex, defines + LightUniforms + SurfaceBase + LitFragment);
    }

    // The surface's own colour at a pixel, before any light: both kinds of pixel shader start from it.
    private const string SurfaceBase = """
        #if TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #if VERTEX_COLORS
        in vec4 fragColor;
        #else
        flat in vec4 fragColor;
        #endif
        out vec4 finalColor;
        vec4 surfaceBase()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
            return base;
        }

        """;

    // Given to whichever stage works the light out.
    private const string LightUniforms = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emissive;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange; // where the fog starts, and one over the distance it takes to close in
        uniform int unlit;

        """;

    // Every mesh is drawn instanced: the model matrix and colour come per instance, so one draw covers
    // every renderer that shares a mesh and a surface state.
    private const string LitVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in vec4 instanceRow0;
        layout(location = 11) in vec4 instanceRow1;
        layout(location = 12) in vec4 instanceRow2;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 mvp;
        #if PER_VERTEX
        out vec3 fragScale;
        out vec3 fragAdd;
        #else
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        #if TEXTURED
        in vec2 vertexTexCoord;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec2 fragTexCoord;
        #endif
        #if VERTEX_COLORS
        in vec4 vertexColor;
        out vec4 fragColor;
        #else
        flat out vec4 fragColor;
        #endif
        void main()
        {
            vec4 local = vec4(vertexPosition, 1.0);
            vec4 world = vec4(dot(instanceRow0, local), dot(instanceRow1, local), dot(instanceRow2, local), 1.0);
        #if !PER_VERTEX
            fragPosition = world.xyz;
        #endif
        #if TEXTURED
            fragTexCoord = vertexTexCoord * texScale + texOffset;
        #endif
            // The inverse transpose up to a factor: the cofactors, with the determinant's sign.
            vec3 c0 = vec3(instanceRow0.x, instanceRow1.x, instanceRow2.x);
            vec3 c1 = vec3(instanceRow0.y, instanceRow1.y, instanceRow2.y);
            vec3 c2 = vec3(instanceRow0.z, instanceRow1.z, instanceRow2.z);
            vec3 x = cross(c1, c2);
            mat3 cofactors = mat3(x, cross(c2, c0), cross(c0, c1));
            vec3 normal = cofactors * vertexNormal * (dot(c0, x) < 0.0 ? -1.0 : 1.0);
        #if PER_VERTEX
            // The same sums the pixel shader does, once per corner. The faces drawn are the library's
            // back faces (the mirror has it cull its front ones), whose outward normal is the one above.
            if (unlit == 0)
            {
                vec3 n = normalize(normal);
                vec3 toEye = viewPos - world.xyz;
                float dist = length(toEye);
                float diffuse = max(dot(n, -lightDir), 0.0);
                float edge = 1.0 - max(dot(n, toEye) / max(dist, 1e-6), 0.0);
                float rim = edge * edge * edge * 0.15;
                float fog = clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0);
                fragScale = (ambient + lightColor * diffuse) * (1.0 - fog);
                fragAdd = (vec3(rim) * lightColor + emissive) * (1.0 - fog) + fogColor * fog;
            }
            else
            {
                fragScale = vec3(1.0);
                fragAdd = emissive;
            }
        #else
            // Left unnormalised: the fragment shader normalises the blend of the three anyway.
            fragNormal = normal;
        #endif
        #if VERTEX_COLORS
            fragColor = vertexColor * instanceColor;
        #else
            fragColor = instanceColor;
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragment = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        void main()
        {
            // Cheap on a software rasteriser: one square root for the eye vector serves the rim and
            // the fog, and the rim's cube is two multiplications.
            vec4 base = surfaceBase();
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = fragNormal * inversesqrt(dot(fragNormal, fragNormal));
                // The mirror makes every face the game sees from the front a back face to the library:
                // its normal already points out. A face the library sees from the front is one seen
                // from behind, lit from its other side.
                if (gl_FrontFacing) n = -n;
                float diffuse = max(dot(n, -lightDir), 0.0);
                vec3 toEye = viewPos - fragPosition;
                float eyeSquared = dot(toEye, toEye);
                float inverseDist = inversesqrt(eyeSquared);
                float edge = 1.0 - max(dot(n, toEye) * inverseDist, 0.0);
                float rim = edge * edge * edge * 0.15;
                color = base.rgb * (ambient + lightColor * diffuse) + vec3(rim) * lightColor;
                float fog = clamp((eyeSquared * inverseDist - fogRange.x) * fogRange.y, 0.0, 1.0);
                color = mix(color + emissive, fogColor, fog);
            }
            else color += emissive;
            finalColor = vec4(color, base.a);
        }
        """;

    private const string PerVertexFragment = """
        in vec3 fragScale;
        in vec3 fragAdd;
        void main()
        {
            vec4 base = surfaceBase();
            finalColor = vec4(base.rgb * fragScale + fragAdd, base.a);
        }
        """;
}
