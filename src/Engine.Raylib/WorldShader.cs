namespace Hordekeep.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the lit, instanced world shader. Light and fog are worked out per vertex and
/// handed on as one colour and one fog amount: a software renderer sets up every varying of every
/// triangle on the drawing thread, and the shapes are small and round enough not to show it.
/// </summary>
internal static class WorldShader
{
    private const string InstancedInputs = "in mat4 instanceTransform;";

    private const string InstancedPlacement = """
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
        """;

    private const string FogAmount = """
            float fog = 0.0;
            if (uFog.z > 0.5)
                fog = clamp((length(world.xyz - uCameraPos) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
        """;

    /// <summary>The vertex shader of instanced draws: each instance brings its matrix.</summary>
    public static readonly string Vertex = VertexSource(InstancedInputs, InstancedPlacement, FogAmount);

    /// <summary>
    /// The vertex shader of impostor pictures: instanced, without fog, handing on in its place whether the
    /// vertex takes the batch's colour (see <see cref="PictureFragment"/>).
    /// </summary>
    public static readonly string PictureVertex = VertexSource(InstancedInputs, InstancedPlacement, "    float fog = vertexColor.a;");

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
        """, FogAmount);

    private static string VertexSource(string placementInputs, string placement, string fog) => """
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
        """ + "\n" + fog + "\n" + """
            vLit = vec4(lit, fog);
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// The vertex shader of impostors: each quad corner (its x and y in 0..1 in the position) names its copy
    /// in the first texture coordinate; the copy's placement is three rows in <c>uRows</c>, as for a mesh of
    /// copies. The quad faces the camera in the plane of the row's elevation nearest to the copy's, framing
    /// that row's rectangle (<c>uCells</c>), and its depth is brought forward by the mesh's radius so that
    /// the ground never cuts the figure. The row and plane follow <see cref="ImpostorLayout"/>.
    /// </summary>
    public static string ImpostorVertex(int copies) => """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        """ + "\nuniform vec4 uRows[" + (copies * 3).ToString(System.Globalization.CultureInfo.InvariantCulture) + "];\n"
        + "const int ROWS = " + ImpostorLayout.Rows.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";\n"
        + "const float STEP = " + ImpostorLayout.Step.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + ";\n" + """
        uniform vec4 uCells[ROWS];
        uniform mat4 uViewProj;
        uniform vec3 uCameraPos;
        uniform vec3 uFog;
        // The mesh's centre in its own space and its radius round it.
        uniform vec4 uShape;
        // The camera's forward on the ground, for copies straight below it.
        uniform vec3 uHorizontal;
        out vec2 vUv;
        out vec2 vCorner;
        out float vFog;
        void main()
        {
            int c = int(vertexTexCoord.x + 0.5) * 3;
            vec4 r0 = uRows[c], r1 = uRows[c + 1], r2 = uRows[c + 2];
            float scale = sqrt(max(dot(vec3(r0.x, r1.x, r2.x), vec3(r0.x, r1.x, r2.x)),
                max(dot(vec3(r0.y, r1.y, r2.y), vec3(r0.y, r1.y, r2.y)), dot(vec3(r0.z, r1.z, r2.z), vec3(r0.z, r1.z, r2.z)))));
            vec4 centre4 = vec4(uShape.xyz, 1.0);
            vec3 centre = vec3(dot(r0, centre4), dot(r1, centre4), dot(r2, centre4));
            vec3 d = centre - uCameraPos;
            float level = length(d.xz);
            vec3 h = level > 1e-4 ? vec3(d.x, 0.0, d.z) / level : uHorizontal;
            int row = int(clamp(floor(atan(-d.y, level) / STEP + 0.5), 0.0, float(ROWS - 1)));
            float a = float(row) * STEP;
            vec3 view = h * cos(a) - vec3(0.0, sin(a), 0.0);
            vec3 up = h * sin(a) + vec3(0.0, cos(a), 0.0);
            vec3 right = cross(up, view);
            vec4 cell = uCells[row];
            vec2 at = mix(cell.xy, cell.zw, vertexPosition.xy);
            vec3 world = centre + (right * at.x + up * at.y) * scale;
            gl_Position = uViewProj * vec4(world, 1.0);
            vec4 front = uViewProj * vec4(world - view * (uShape.w * scale), 1.0);
            gl_Position.z = front.z / front.w * gl_Position.w;
            vUv = vec2(vertexPosition.x, (float(row) + vertexPosition.y) / float(ROWS));
            vCorner = vertexPosition.xy;
            vFog = 0.0;
            if (uFog.z > 0.5)
                vFog = clamp((length(d) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The vertex shader of flat impostors: the quad lies in the mesh's own plane at the height of its top,
    /// framing its rectangle (<c>uCells[0]</c>, in the mesh's x and z), and is placed whole by the copy's rows.
    /// </summary>
    public static string FlatImpostorVertex(int copies) => """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        """ + "\nuniform vec4 uRows[" + (copies * 3).ToString(System.Globalization.CultureInfo.InvariantCulture) + "];\n" + """
        uniform vec4 uCells[1];
        uniform mat4 uViewProj;
        uniform vec3 uCameraPos;
        uniform vec3 uFog;
        // The mesh's centre in its own space (its height is the plane's) and its radius round it.
        uniform vec4 uShape;
        out vec2 vUv;
        out vec2 vCorner;
        out float vFog;
        void main()
        {
            int c = int(vertexTexCoord.x + 0.5) * 3;
            vec4 local = vec4(mix(uCells[0].x, uCells[0].z, vertexPosition.x), uShape.y, mix(uCells[0].y, uCells[0].w, vertexPosition.y), 1.0);
            vec3 world = vec3(dot(uRows[c], local), dot(uRows[c + 1], local), dot(uRows[c + 2], local));
            gl_Position = uViewProj * vec4(world, 1.0);
            vUv = vertexPosition.xy;
            vCorner = vertexPosition.xy;
            vFog = 0.0;
            if (uFog.z > 0.5)
                vFog = clamp((length(world - uCameraPos) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The fragment shader of impostor pictures (drawn without blending): a plain part, which takes the batch's
    /// colour, is drawn lit in mid grey (lit white would pass 1 and be cut off in the texture) with alpha one
    /// half; a part with its own colour is drawn lit with alpha 1. Nothing drawn stays alpha 0.
    /// </summary>
    public const string PictureFragment = """
        #version 330
        in vec4 vLit;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(vLit.rgb, vLit.a > 0.5 ? 0.5 : 1.0);
        }
        """;

    /// <summary>
    /// The fragment shader of impostors: one nearest texel of the picture (see <see cref="PictureFragment"/>).
    /// Light is linear in colour, so a plain part's grey times twice the copy's colour is that part lit in
    /// the copy's colour; own-colour parts are taken as they are. Sampling the nearest texel of a picture
    /// finer than the screen draws the outline a rasteriser would, and costs a software renderer far less
    /// than filtering.
    /// </summary>
    public const string ImpostorFragment = """
        #version 330
        in vec2 vUv;
        in vec2 vCorner;
        in float vFog;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uFogColor;
        out vec4 finalColor;
        void main()
        {
            if (max(vCorner.x, vCorner.y) > 1.0) discard;
            vec4 t = texture(texture0, vUv);
            if (t.a < 0.25) discard;
            vec3 color = t.a < 0.75 ? 2.0 * t.rgb * uColor.rgb : t.rgb;
            finalColor = vec4(mix(color, uFogColor, vFog), 1.0);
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
