namespace FourBanners.Desktop;

/// <summary>The lit surface shader: one directional light, ambient light, emissive glow and distance fog.</summary>
internal static class Shaders
{
    /// <summary>Attribute slots of the per-instance data, clear of the library's own (0…8).</summary>
    public const int InstanceModelLocation = 10;
    public const int InstanceColorLocation = 14;

    // Every mesh is drawn instanced: the model matrix and colour come per instance, so one draw covers
    // every renderer that shares a mesh and a surface state.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            // The inverse transpose up to a factor: the cofactors, with the determinant's sign.
            vec3 c0 = instanceModel[0].xyz;
            vec3 c1 = instanceModel[1].xyz;
            vec3 c2 = instanceModel[2].xyz;
            vec3 x = cross(c1, c2);
            mat3 cofactors = mat3(x, cross(c2, c0), cross(c0, c1));
            // Left unnormalised: the fragment shader normalises the blend of the three anyway.
            fragNormal = cofactors * vertexNormal * (dot(c0, x) < 0.0 ? -1.0 : 1.0);
            fragColor = vertexColor * instanceColor;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emissive;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange; // where the fog starts, and one over the distance it takes to close in
        uniform int unlit;
        uniform int textured; // 0 when the plain white texture is bound: its texel is known
        out vec4 finalColor;
        void main()
        {
            // Cheap on a software rasteriser: one square root for the eye vector serves the rim and
            // the fog, and the rim's cube is two multiplications.
            vec4 base = textured != 0 ? texture(texture0, fragTexCoord) * fragColor : fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = fragNormal * inversesqrt(dot(fragNormal, fragNormal));
                if (!gl_FrontFacing) n = -n;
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
}
