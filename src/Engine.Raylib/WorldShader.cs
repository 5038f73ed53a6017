namespace Hordekeep.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the lit, instanced world shader. Light and fog are worked out per vertex and
/// handed on as one colour and one fog amount: a software renderer sets up every varying of every
/// triangle on the drawing thread, and the shapes are small and round enough not to show it.
/// </summary>
internal static class WorldShader
{
    /// <summary>The vertex shader of instanced draws: each instance brings its matrix.</summary>
    public static readonly string Vertex = VertexSource(
        "in mat4 instanceTransform;",
        """
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
        """);

    /// <summary>
    /// The vertex shader of a mesh of copies: each vertex names its copy (in the first texture
    /// coordinate), and the copy's placement is three rows of an affine matrix in <c>uRows</c>.
    /// </summary>
    public static string CopiesVertex(int copies) => VertexSource(
        "in vec2 vertexTexCoord;\nuniform vec4 uRows[" + (copies * 3).ToString(System.Globalization.CultureInfo.InvariantCulture) + "];",
        """
            int c = int(vertexTexCoord.x + 0.5) * 3;
            vec4 r0 = uRows[c], r1 = uRows[c + 1], r2 = uRows[c + 2];
            vec4 p = vec4(vertexPosition, 1.0);
            vec4 world = vec4(dot(r0, p), dot(r1, p), dot(r2, p), 1.0);
            mat3 m = transpose(mat3(r0.xyz, r1.xyz, r2.xyz));
        """);

    private static string VertexSource(string placementInputs, string placement) => """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        """ + "\n" + placementInputs + "\n" + """
        uniform mat4 uViewProj;
        uniform vec3 uCameraPos;
        uniform vec4 uColor;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uFog;
        uniform float uUnlit;
        out vec4 vLit;
        void main()
        {
        """ + "\n" + placement + "\n" + """
            // Inverse-transpose of rotation * scale without a matrix inverse per vertex.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            // A merged mesh's own-colour parts carry their colour with alpha 0; alpha 1 (also the value
            // for meshes without colours) takes the batch's colour.
            vec3 color = mix(vertexColor.rgb, uColor.rgb, vertexColor.a);
            float lambert = max(dot(n, -uLightDir), 0.0);
            vec3 lit = mix(color * (uAmbient + uLightColor * lambert), color, uUnlit);
            float fog = 0.0;
            if (uFog.z > 0.5)
                fog = clamp((length(world.xyz - uCameraPos) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
            vLit = vec4(lit, fog);
            gl_Position = uViewProj * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 vLit;
        uniform vec4 uColor;
        uniform vec3 uFogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(vLit.rgb, uFogColor, vLit.a), uColor.a);
        }
        """;
}
