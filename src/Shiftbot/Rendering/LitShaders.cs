namespace Shiftbot.Desktop.Rendering;

/// <summary>GLSL 330 sources of the lit pass: one directional light, ambient, linear distance fog.</summary>
static class LitShaders
{
    /// <summary>
    /// Instanced vertex stage. An affine world matrix always ends in the row (0, 0, 0, 1), so the
    /// renderer carries each instance's colour (RGB packed as a 24-bit integer, alpha 0..255) and
    /// texture offset in that row and the shader puts the row back. That gives a per-instance colour
    /// without a second attribute buffer, which raylib's instanced draw cannot upload. The alpha's
    /// float also carries the texture's repeat count in x and y (1 to 256 each, 8 bits apiece above
    /// the alpha's 8: 24 bits, exact in a float), so one small texture serves every tiling.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        // one fixed place for every instanced shader: raylib points it at the instance buffer inside the mesh's
        // vertex array, where another layout would leave a shader reading instance data as its normals
        layout(location = 8) in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            vec4 extra = vec4(instanceTransform[0].w, instanceTransform[1].w,
                              instanceTransform[2].w, instanceTransform[3].w);
            mat4 model = instanceTransform;
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            model[3].w = 1.0;

            // Cofactor matrix = inverse transpose up to a scale, which the normalize removes; the
            // determinant's sign keeps normals outward under mirroring.
            vec3 c0 = model[0].xyz;
            vec3 c1 = model[1].xyz;
            vec3 c2 = model[2].xyz;
            mat3 cofactor = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            float handedness = dot(c0, cross(c1, c2)) < 0.0 ? -1.0 : 1.0;
            fragNormal = cofactor * vertexNormal * handedness;

            uint rgb = uint(extra.x);
            uint packedAlpha = uint(extra.y);
            fragColor = vec4(float((rgb >> 16u) & 255u), float((rgb >> 8u) & 255u),
                             float(rgb & 255u), float(packedAlpha & 255u)) / 255.0;
            vec2 tiles = vec2(float((packedAlpha >> 8u) & 255u), float((packedAlpha >> 16u) & 255u)) + 1.0;
            fragTexCoord = vertexTexCoord * tiles + extra.zw;

            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The unlit pixel (signs, markers, glowing parts): the colour as it is times the texture, no light, no
    /// fog. It pairs with either lit vertex stage; the linker drops what it does not read.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>Single-object vertex stage, for batches of one (no instance buffer to create).</summary>
    public const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 texOffset;
        uniform vec2 texTiling;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord * texTiling + texOffset;
            fragColor = colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Vertex stage of merged static geometry: positions and normals already in the world, the colour in
    /// every vertex, the texture's repeats baked into the coordinates.
    /// </summary>
    public const string StaticVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = vertexPosition;
            fragNormal = vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = base.rgb * (ambientColor + lightColor * diffuse);
            float fog = clamp((distance(viewPos, fragPosition) - fogRange.x) * fogRange.y, 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// The far path's vertex stage: <paramref name="vertex"/> (either lit vertex stage) with the light and
    /// the fog worked out per vertex, for <see cref="FarFragment"/>.
    /// </summary>
    public static string FarVertex(string vertex)
    {
        const string declarations = """
            uniform vec3 lightDir;
            uniform vec3 lightColor;
            uniform vec3 ambientColor;
            uniform vec3 viewPos;
            uniform vec2 fogRange;
            out vec4 fragShade;
            out float fragFog;

            void main()
            """;
        const string perVertex = """
                vec3 light = ambientColor + lightColor * max(dot(normalize(fragNormal), -lightDir), 0.0);
                fragFog = clamp((distance(viewPos, fragPosition) - fogRange.x) * fogRange.y, 0.0, 1.0);
                fragShade = vec4(fragColor.rgb * light * (1.0 - fragFog), fragColor.a);
            }
            """;
        int main = vertex.IndexOf("void main()", StringComparison.Ordinal);
        int end = vertex.LastIndexOf('}');
        return vertex[..main] + declarations + vertex[(main + "void main()".Length)..end] + perVertex;
    }

    /// <summary>
    /// The far path's pixel: the texture times the vertex's shade (colour times light, less the fog's share)
    /// plus the fog's share of its colour; the same as mixing in the fog after lighting, with three fewer
    /// values for the rasteriser to set up per triangle, which software rendering does on the drawing thread.
    /// </summary>
    public const string FarFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragShade;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragShade.rgb + fogColor * fragFog, t.a * fragShade.a);
        }
        """;

    /// <summary>Full-screen pass of the chromatic aberration: red and blue sampled apart, radially.</summary>
    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ChromaticFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec2 channelShift;

        out vec4 finalColor;

        void main()
        {
            // Zero shift in the middle, full shift at the frame's edges, like a cheap lens.
            vec2 shift = (fragTexCoord - vec2(0.5)) * 2.0 * channelShift;
            vec4 centre = texture(texture0, fragTexCoord);
            float r = texture(texture0, fragTexCoord + shift).r;
            float b = texture(texture0, fragTexCoord - shift).b;
            finalColor = vec4(r, centre.g, b, centre.a) * fragColor;
        }
        """;
}
