using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Hordekeep.Engine.Raylib;

/// <summary>
/// Draws copies of an impostor mesh (<see cref="Mesh.impostor"/>) as quads showing pictures of the mesh
/// (<see cref="ImpostorLayout"/>): camera-facing for a standing mesh, in its own plane for a flat one. Up to
/// a draw's worth of copies a draw, placed by the same uniform rows as a mesh of copies. A software
/// renderer sets up every triangle on the drawing thread, and at a few pixels a figure of 32 triangles and
/// its picture on one look alike. The pictures are drawn into a texture before the frame
/// (<see cref="Prepare"/>), lit as the world is, and again when the light or the camera's heading moves.
/// </summary>
internal sealed unsafe class ImpostorRenderer : IDisposable
{
    // Texels of one picture a side: twice the largest size on screen a standing copy is pictured at (24 pixels),
    // so that the nearest texel traces the outline about as finely as the mesh would be drawn.
    private const int CellPixels = 48;

    // Texels a side of a flat mesh's one picture: it is drawn at any size, as large as a splat gets on screen.
    private const int FlatPixels = 128;

    // The camera's heading may turn this far (radians) before the pictures are drawn again.
    private const float HeadingTolerance = 0.05f;

    /// <summary>The pictures of one mesh.</summary>
    public sealed class Pictures
    {
        internal RenderTexture2D target;
        internal ImpostorLayout? layout;
        internal readonly IReadOnlyList<Vector3> positions;
        internal readonly RMesh source;
        internal Vector3 heading, light, lightColor, ambient;

        internal readonly float unlit;

        internal Pictures(IReadOnlyList<Vector3> positions, RMesh source, float unlit)
        {
            this.positions = positions;
            this.source = source;
            this.unlit = unlit;
        }

        /// <summary>Whether the pictures have been drawn and can stand in for the mesh.</summary>
        public bool ready => layout is not null;

        /// <summary>Whether the mesh lies flat: its picture stands in at every size, not only when tiny.</summary>
        public bool flat => layout?.flat ?? false;
    }

    /// <summary>A quad shader and where its uniforms are.</summary>
    private sealed class QuadShader
    {
        public readonly Shader shader;
        public readonly int rows, cells, viewProj, camera, fog, fogColor, shape, horizontal, color;

        public QuadShader(string vertex)
        {
            shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, WorldShader.ImpostorFragment);
            rows = Loc(shader, "uRows");
            cells = Loc(shader, "uCells");
            viewProj = Loc(shader, "uViewProj");
            camera = Loc(shader, "uCameraPos");
            fog = Loc(shader, "uFog");
            fogColor = Loc(shader, "uFogColor");
            shape = Loc(shader, "uShape");
            horizontal = Loc(shader, "uHorizontal");
            color = Loc(shader, "uColor");
        }

        public bool Built => shader.Id != Rlgl.GetShaderIdDefault() && rows >= 0 && cells >= 0;
    }

    private readonly int _mostCopies;
    private readonly RMesh _quads;
    private readonly QuadShader _standing, _flat;
    private readonly Shader _picture;
    private readonly int _picViewProj, _picColor, _picLightDir, _picLightColor, _picAmbient, _picUnlit;
    private RMaterial _pictureMaterial;
    private readonly List<Pictures> _all = new();

    /// <summary>False when a shader did not build: then nothing is drawn as a picture.</summary>
    public bool available { get; }

    public ImpostorRenderer(int mostCopies, Func<PrimitiveGeometry, RMesh> upload)
    {
        _mostCopies = mostCopies;
        var quad = new PrimitiveGeometry();
        // One triangle holding the unit square (what lies beyond it is discarded): a software renderer
        // pays more for each tiny triangle than for the few pixels it throws away.
        foreach (var (x, y) in new[] { (0f, 0f), (2f, 0f), (0f, 2f) })
        {
            quad.positions.Add(new Vector3(x, y, 0f));
            quad.normals.Add(Vector3.UnitZ);
        }
        quad.indices.AddRange(new ushort[] { 0, 1, 2 });
        _quads = upload(MeshBaker.Repeat(quad, mostCopies));

        _standing = new QuadShader(WorldShader.ImpostorVertex(mostCopies));
        _flat = new QuadShader(WorldShader.FlatImpostorVertex(mostCopies));

        // The pictures are lit as the world is.
        _picture = Raylib_cs.Raylib.LoadShaderFromMemory(WorldShader.PictureVertex, WorldShader.PictureFragment);
        _picture.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_picture, "instanceTransform");
        _picViewProj = Loc(_picture, "uViewProj");
        _picColor = Loc(_picture, "uColor");
        _picLightDir = Loc(_picture, "uLightDir");
        _picLightColor = Loc(_picture, "uLightColor");
        _picAmbient = Loc(_picture, "uAmbient");
        _picUnlit = Loc(_picture, "uUnlit");
        _pictureMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _pictureMaterial.Shader = _picture;

        available = _standing.Built && _flat.Built && _picture.Id != Rlgl.GetShaderIdDefault() && _quads.VaoId != 0;
        if (!available) Log.Warning("The impostor shader did not build: tiny figures are drawn as meshes");
    }

    private static int Loc(Shader s, string name) => Raylib_cs.Raylib.GetShaderLocation(s, name);

    /// <summary>
    /// Pictures for a mesh of these vertices (its finest level), drawn from <paramref name="source"/> at the
    /// next <see cref="Prepare"/>, lit as the world shader lights it with <paramref name="unlit"/>.
    /// </summary>
    public Pictures Add(IReadOnlyList<Vector3> positions, RMesh source, float unlit = 0f)
    {
        var p = new Pictures(positions, source, unlit);
        _all.Add(p);
        return p;
    }

    public void Remove(Pictures p)
    {
        if (p.layout is not null) Raylib_cs.Raylib.UnloadRenderTexture(p.target);
        p.layout = null;
        _all.Remove(p);
    }

    /// <summary>Draws pictures that are missing or out of date. Call outside any drawing (before the frame begins).</summary>
    public void Prepare(Camera camera)
    {
        if (!available || _all.Count == 0) return;
        var heading = Heading(camera.transform.forward);
        var (light, lightColor, ambient) = WorldLight.Current();
        foreach (var p in _all)
        {
            if (p.layout is not null && Vector3.Distance(p.heading, heading) < HeadingTolerance
                && p.light == light && p.lightColor == lightColor && p.ambient == ambient)
                continue;
            Draw(p, heading, light, lightColor, ambient);
        }
    }

    // The camera's forward on the ground; straight down counts as looking along +Z.
    private static Vector3 Heading(Vector3 forward)
    {
        var h = new Vector3(forward.X, 0f, forward.Z);
        return h.LengthSquared() > 1e-8f ? Vector3.Normalize(h) : Vector3.UnitZ;
    }

    private void Draw(Pictures p, Vector3 heading, Vector3 light, Vector3 lightColor, Vector3 ambient)
    {
        var layout = ImpostorLayout.Of(p.positions, heading);
        int cell = layout.flat ? FlatPixels : CellPixels;
        if (p.layout is null) p.target = Raylib_cs.Raylib.LoadRenderTexture(cell, cell * layout.count);
        if (p.target.Id == 0) return;
        p.layout = layout;
        (p.heading, p.light, p.lightColor, p.ambient) = (heading, light, lightColor, ambient);

        Raylib_cs.Raylib.BeginTextureMode(p.target);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // The alpha is a mark, not a coverage: written as it is.
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.SetShaderValue(_picture, _picLightDir, light, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_picture, _picLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_picture, _picAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_picture, _picUnlit, p.unlit, ShaderUniformDataType.Float);
        var identity = Matrix4x4.Identity;
        for (int row = 0; row < layout.count; row++)
        {
            Raylib_cs.Raylib.SetShaderValueMatrix(_picture, _picViewProj, layout.Projection(heading, row));
            Rlgl.Viewport(0, row * cell, cell, cell);
            Raylib_cs.Raylib.SetShaderValue(_picture, _picColor, new Vector4(0.5f, 0.5f, 0.5f, 1f), ShaderUniformDataType.Vec4);
            Raylib_cs.Raylib.DrawMeshInstanced(p.source, _pictureMaterial, &identity, 1);
        }
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib_cs.Raylib.EndTextureMode();
        Raylib_cs.Raylib.SetTextureFilter(p.target.Texture, TextureFilter.Point);
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies placed by <paramref name="rows"/> (three a copy) as pictures in
    /// <paramref name="color"/>. The world's uniforms of this frame are passed in: camera, view and fog.
    /// </summary>
    public void Draw(Pictures p, Vector4* rows, int count, Color color, in Matrix4x4 viewProj, Vector3 eye)
    {
        var layout = p.layout!;
        var s = layout.flat ? _flat : _standing;
        Rlgl.EnableShader(s.shader.Id);
        var cells = layout.cells;
        fixed (Vector4* c = cells) Rlgl.SetUniform(s.cells, c, (int)ShaderUniformDataType.Vec4, cells.Length);
        var shape = new Vector4(layout.centre, layout.radius);
        Rlgl.SetUniform(s.shape, &shape, (int)ShaderUniformDataType.Vec4, 1);
        var tint = new Vector4(color.r, color.g, color.b, color.a);
        Rlgl.SetUniform(s.color, &tint, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(s.viewProj, Matrix4x4.Transpose(viewProj));
        Rlgl.SetUniform(s.camera, &eye, (int)ShaderUniformDataType.Vec3, 1);
        var fog = new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fog ? 1f : 0f);
        Rlgl.SetUniform(s.fog, &fog, (int)ShaderUniformDataType.Vec3, 1);
        var fc = RenderSettings.fogColor;
        var fogColor = new Vector3(fc.r, fc.g, fc.b);
        Rlgl.SetUniform(s.fogColor, &fogColor, (int)ShaderUniformDataType.Vec3, 1);
        var heading = p.heading;
        if (s.horizontal >= 0) Rlgl.SetUniform(s.horizontal, &heading, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(p.target.Texture.Id);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(_quads.VaoId);
        for (int start = 0; start < count; start += _mostCopies)
        {
            int n = Math.Min(_mostCopies, count - start);
            Rlgl.SetUniform(s.rows, rows + start * 3, (int)ShaderUniformDataType.Vec4, n * 3);
            Rlgl.DrawVertexArrayElements(0, n * 3, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        foreach (var p in _all)
            if (p.layout is not null) Raylib_cs.Raylib.UnloadRenderTexture(p.target);
        _all.Clear();
        Raylib_cs.Raylib.UnloadMesh(_quads);
        Raylib_cs.Raylib.UnloadShader(_standing.shader);
        Raylib_cs.Raylib.UnloadShader(_flat.shader);
        Raylib_cs.Raylib.UnloadShader(_picture);
    }
}
