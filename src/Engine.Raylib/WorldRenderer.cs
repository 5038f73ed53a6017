using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Hordekeep.Engine.Raylib;

/// <summary>
/// Draws the 3D world from <see cref="Camera.main"/>: every batch of the render queue is one instanced
/// draw through a lambert + ambient shader for each level of detail it uses, then the particles as small
/// lit spheres, one draw a colour (two, the tiny ones coarser; opaque ones under 24 pixels are pictures of
/// a sphere). Copies outside the view are left out. Whole meshes are merged once
/// (<see cref="MeshBaker"/>) at each level and picked by their size on screen, and drawn without
/// instancing: a mesh of up to 256 copies of a level, each vertex naming its copy, is drawn in part with
/// the copies' placements as uniforms (a software renderer runs its vertex pipeline once per instance,
/// so a crowd of instances costs thousands of small draws). Impostor meshes are drawn as pictures
/// instead (<see cref="ImpostorRenderer"/>): standing ones from <see cref="PictureLevel"/> on, flat ones
/// at every level. Round primitives that stand less than
/// <see cref="LowDetailPixels"/> tall on screen are drawn with a coarser mesh, and those under half that
/// with a coarser one still: a far crowd is thousands of tiny figures, and a software renderer pays for
/// every triangle of each.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    public const float LowDetailPixels = 32f;

    private readonly RMesh[] _meshes = new RMesh[Enum.GetValues<PrimitiveType>().Length];
    private readonly RMesh?[] _lowMeshes = new RMesh?[Enum.GetValues<PrimitiveType>().Length];
    private readonly RMesh?[] _lowestMeshes = new RMesh?[Enum.GetValues<PrimitiveType>().Length];
    /// <summary>Whole meshes (see <see cref="Mesh.batchWhole"/>) drop a level of detail below these heights in pixels.</summary>
    private static readonly float[] WholeLevelPixels = { 48f, 24f, 12f };

    // Frames a merged mesh may go undrawn before it is unloaded (models made per object come and go).
    private const int BakedIdleFrames = 600;

    // Distance from a primitive's origin to its farthest point, at scale 1.
    private static readonly float[] PrimitiveRadius = RadiusOfPrimitives();

    // Impostor meshes are drawn as pictures from this level of detail on (under 24 pixels on screen).
    private const int PictureLevel = 2;

    // Copies in one draw of a mesh of copies (three uniform rows each).
    private const int MostCopies = 256;

    private sealed class Baked
    {
        public readonly RMesh[] levels = new RMesh[MeshBaker.Levels];
        // The same levels repeated (see MeshBaker.Repeat), with how many copies each holds and the indices of one copy.
        public readonly RMesh[] copies = new RMesh[MeshBaker.Levels];
        public readonly int[] capacity = new int[MeshBaker.Levels];
        public readonly int[] indicesPerCopy = new int[MeshBaker.Levels];
        public float radius, size;
        public int parts, lastFrame;
        // Pictures standing in for the coarsest level (impostor meshes only).
        public ImpostorRenderer.Pictures? pictures;
    }

    private readonly Dictionary<Mesh, Baked> _baked = new();
    private readonly List<Mesh> _stale = new();
    private readonly Matrix4x4[][] _levels = new Matrix4x4[MeshBaker.Levels][];
    private readonly Vector4[][] _rows = new Vector4[MeshBaker.Levels][];
    private ViewFrustum _view;
    private Matrix4x4 _viewProj;
    private readonly ImpostorRenderer? _impostors;
    private int _frame;
    private RMesh _particleMesh, _smallParticleMesh;
    private RMaterial _material;
    private readonly ShaderLocations _instanced, _copies;
    private readonly bool _copiesReady;
    private readonly int _locRows;
    private readonly RenderQueue _queue = new();

    public RenderQueue Queue => _queue;

    public WorldRenderer()
    {
        for (int i = 0; i < _levels.Length; i++)
        {
            _levels[i] = new Matrix4x4[MostCopies];
            _rows[i] = new Vector4[MostCopies * 3];
        }
        foreach (var type in Enum.GetValues<PrimitiveType>())
        {
            _meshes[(int)type] = Upload(PrimitiveGeometry.Build(type));
            if (PrimitiveGeometry.BuildLowDetail(type, 6) is { } low) _lowMeshes[(int)type] = Upload(low);
            if (PrimitiveGeometry.BuildLowDetail(type, 4) is { } lowest) _lowestMeshes[(int)type] = Upload(lowest);
        }
        _particleMesh = Upload(PrimitiveGeometry.Build(PrimitiveType.Sphere, 6));
        _smallParticleMesh = Upload(MeshBaker.Bake(Mesh.Primitive(PrimitiveType.Sphere), MeshBaker.Levels - 1));
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _instanced = new ShaderLocations(shader);
        _copies = new ShaderLocations(Raylib_cs.Raylib.LoadShaderFromMemory(WorldShader.CopiesVertex(MostCopies), WorldShader.Fragment));
        _locRows = Raylib_cs.Raylib.GetShaderLocation(_copies.shader, "uRows");
        // A driver that cannot hold the rows falls back to its default shader: whole meshes are then instanced.
        _copiesReady = _copies.shader.Id != Rlgl.GetShaderIdDefault() && _locRows >= 0;
        if (!_copiesReady) Log.Warning("The copies shader did not build: crowds are drawn instanced");
        else _impostors = new ImpostorRenderer(MostCopies, Upload);
        if (_impostors is { available: true })
            _particlePictures = _impostors.Add(PrimitiveGeometry.Build(PrimitiveType.Sphere).positions, _meshes[(int)PrimitiveType.Sphere], ParticleUnlit);
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = shader;
    }

    /// <summary>A world shader and where its uniforms are.</summary>
    private sealed class ShaderLocations
    {
        public readonly Shader shader;
        public readonly int viewProj, camera, color, lightDir, lightColor, ambient, fog, fogColor, unlit;

        public ShaderLocations(Shader shader)
        {
            this.shader = shader;
            viewProj = Loc("uViewProj");
            camera = Loc("uCameraPos");
            color = Loc("uColor");
            lightDir = Loc("uLightDir");
            lightColor = Loc("uLightColor");
            ambient = Loc("uAmbient");
            fog = Loc("uFog");
            fogColor = Loc("uFogColor");
            unlit = Loc("uUnlit");
        }

        private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);
    }

    private static RMesh Upload(PrimitiveGeometry g)
    {
        var mesh = new RMesh
        {
            VertexCount = g.positions.Count,
            TriangleCount = g.indices.Count / 3,
        };
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(g.positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(g.positions.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(g.positions.Count * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(g.indices.Count * sizeof(ushort)));
        for (int i = 0; i < g.positions.Count; i++)
        {
            var p = g.positions[i];
            var n = g.normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
        }
        for (int i = 0; i < g.indices.Count; i++) mesh.Indices[i] = g.indices[i];
        if (g.copyIndex.Count == g.positions.Count)
            for (int i = 0; i < g.copyIndex.Count; i++) { mesh.TexCoords[i * 2] = g.copyIndex[i]; mesh.TexCoords[i * 2 + 1] = 0f; }
        else
            for (int i = 0; i < g.positions.Count * 2; i++) mesh.TexCoords[i] = 0f;
        if (g.colors.Count == g.positions.Count && g.colors.Count > 0)
        {
            mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(g.colors.Count * 4));
            for (int i = 0; i < g.colors.Count; i++)
            {
                var c = g.colors[i].ToRaylib();
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Draws what the frame needs drawn beforehand (impostor pictures). Call before the frame's drawing begins.</summary>
    public void Prepare(Camera camera) => _impostors?.Prepare(camera);

    /// <summary>Draws the world into the current target (already cleared to the camera's background).</summary>
    public void Draw(Camera camera)
    {
        _frame++;
        RenderWorld.Gather(_queue);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetUniforms(camera);
        var eye = camera.transform.position;
        // Pixels a metre covers at a distance of one metre.
        float pixelsPerMetre = camera.pixelHeight / (2f * MathF.Tan(Mathf.Clamp(camera.fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f));
        // Opaque first, then see-through batches without depth writes so they do not hide each other. Opaque
        // ones are drawn without blending: a software renderer would read and mix every pixel for nothing.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 0) Rlgl.DisableColorBlend();
            else
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
            }
            var batches = _queue.batches;
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (b.count == 0 || b.transparent != (pass == 1)) continue;
                DrawBatch(b, eye, pixelsPerMetre);
            }
            if (pass == 1) Rlgl.EnableDepthMask();
        }
        DrawParticles(eye, pixelsPerMetre);
        Rlgl.DisableDepthTest();
        ForgetStaleMeshes();
    }

    private void SetUniforms(Camera camera)
    {
        var viewProj = camera.viewProjectionMatrix;
        _viewProj = viewProj;
        _view = ViewFrustum.From(viewProj);
        SetUniforms(_instanced, camera, viewProj);
        if (_copiesReady) SetUniforms(_copies, camera, viewProj);
    }

    private static void SetUniforms(ShaderLocations s, Camera camera, in Matrix4x4 viewProj)
    {
        Raylib_cs.Raylib.SetShaderValueMatrix(s.shader, s.viewProj, Matrix4x4.Transpose(viewProj));
        SetVec3(s, s.camera, camera.transform.position);
        var (dir, lightColor, ambient) = WorldLight.Current();
        SetVec3(s, s.lightDir, dir);
        SetVec3(s, s.lightColor, lightColor);
        SetVec3(s, s.ambient, ambient);
        SetVec3(s, s.fog, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fog ? 1f : 0f));
        var fc = RenderSettings.fogColor;
        SetVec3(s, s.fogColor, new Vector3(fc.r, fc.g, fc.b));
        Raylib_cs.Raylib.SetShaderValue(s.shader, s.unlit, 0f, ShaderUniformDataType.Float);
    }

    private static void SetVec3(ShaderLocations s, int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(s.shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Splits a batch by level of detail in one pass, leaving out copies outside the view, and draws each
    /// level. A whole mesh picks its level by its largest side on screen (<see cref="WholeLevelPixels"/>);
    /// a round primitive drops to a coarser mesh below <see cref="LowDetailPixels"/> and a coarser one still
    /// below half that.
    /// </summary>
    private void DrawBatch(RenderBatch b, Vector3 eye, float pixelsPerMetre)
    {
        var matrices = b.matrices;
        if (_levels[0].Length < matrices.Length)
        {
            int size = Math.Max(matrices.Length, _levels[0].Length * 2);
            for (int l = 0; l < _levels.Length; l++)
            {
                _levels[l] = new Matrix4x4[size];
                _rows[l] = new Vector4[size * 3];
            }
        }
        Span<int> counts = stackalloc int[MeshBaker.Levels];
        Baked? whole = b.mesh is { } mesh ? Bake(mesh) : null;
        // Without vertex arrays (never under OpenGL 3.3) a mesh of copies cannot be drawn in part: instance it.
        bool copies = whole is not null && _copiesReady && whole.copies[0].VaoId != 0;
        bool byDetail = whole is null && _lowMeshes[(int)b.type] is not null && _lowestMeshes[(int)b.type] is not null;
        float radius = whole?.radius ?? PrimitiveRadius[(int)b.type];
        float limit = LowDetailPixels / pixelsPerMetre;
        float wholeSize = whole is null ? 0f : whole.size * pixelsPerMetre;
        // Copies drawn as pictures share one level, whatever their size under that level's (a flat mesh's
        // picture is the mesh itself, at every size).
        bool pictured = copies && whole!.pictures is { ready: true };
        int pictureLevel = pictured && whole!.pictures!.flat ? 0 : PictureLevel;
        int lastLevel = pictured ? pictureLevel : WholeLevelPixels.Length;
        for (int i = 0; i < matrices.Length; i++)
        {
            ref readonly var m = ref matrices[i];
            float sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
            float sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
            float sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
            float scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
            var centre = m.Translation;
            if (!_view.Sees(centre, radius * scale)) continue;
            int level = 0;
            if (whole is not null)
            {
                float pixels = wholeSize * scale / MathF.Max(Vector3.Distance(centre, eye), 1e-3f);
                while (level < lastLevel && pixels < WholeLevelPixels[level]) level++;
            }
            else if (byDetail)
            {
                // The primitive is 1 to 2 units tall along its own y axis.
                float tall = 2f * MathF.Sqrt(sy);
                float distance = Vector3.Distance(centre, eye);
                level = tall * 2f < limit * distance ? 2 : tall < limit * distance ? 1 : 0;
            }
            if (copies)
            {
                // The three rows of the column-vector matrix: the columns of the engine's row-vector one.
                int at = counts[level]++ * 3;
                var rows = _rows[level];
                rows[at] = new Vector4(m.M11, m.M21, m.M31, m.M41);
                rows[at + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
                rows[at + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
            }
            // The shader reads column vectors; the engine's matrices are row-vector.
            else _levels[level][counts[level]++] = Matrix4x4.Transpose(m);
        }
        for (int l = 0; l < counts.Length; l++)
        {
            if (counts[l] == 0) continue;
            if (pictured && l == pictureLevel)
            {
                fixed (Vector4* rows = _rows[l]) _impostors!.Draw(whole!.pictures!, rows, counts[l], b.color, _viewProj, eye);
                continue;
            }
            if (copies)
            {
                DrawCopies(whole!, l, b.color, counts[l]);
                continue;
            }
            var drawn = whole is not null ? whole.levels[l] : l == 0 ? _meshes[(int)b.type] : l == 1 ? _lowMeshes[(int)b.type]!.Value : _lowestMeshes[(int)b.type]!.Value;
            SetColor(b.color, 0f);
            fixed (Matrix4x4* p = _levels[l]) Raylib_cs.Raylib.DrawMeshInstanced(drawn, _material, p, counts[l]);
        }
    }

    // Up to a mesh's capacity of copies a draw, each placed by its rows: plain triangles for the renderer.
    private void DrawCopies(Baked baked, int level, Color color, int count)
    {
        var mesh = baked.copies[level];
        int capacity = baked.capacity[level];
        var tint = new Vector4(color.r, color.g, color.b, color.a);
        Rlgl.EnableShader(_copies.shader.Id);
        Rlgl.SetUniform(_copies.color, &tint, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (Vector4* rows = _rows[level])
            for (int start = 0; start < count; start += capacity)
            {
                int n = Math.Min(capacity, count - start);
                Rlgl.SetUniform(_locRows, rows + start * 3, (int)ShaderUniformDataType.Vec4, n * 3);
                Rlgl.DrawVertexArrayElements(0, n * baked.indicesPerCopy[level], null);
            }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private Baked Bake(Mesh mesh)
    {
        if (_baked.TryGetValue(mesh, out var baked) && baked.parts != mesh.parts.Count)
        {
            Unload(baked);
            _baked.Remove(mesh);
            baked = null;
        }
        if (baked is null)
        {
            baked = new Baked { parts = mesh.parts.Count };
            for (int l = 0; l < MeshBaker.Levels; l++)
            {
                var g = MeshBaker.Bake(mesh, l);
                if (l == 0) (baked.radius, baked.size) = MeshBaker.Bounds(g);
                baked.levels[l] = Upload(g);
                if (l == 0 && mesh.impostor && _impostors is { available: true }) baked.pictures = _impostors.Add(g.positions, baked.levels[0]);
                if (!_copiesReady) continue;
                int capacity = MeshBaker.CopiesThatFit(g.positions.Count, MostCopies);
                baked.capacity[l] = capacity;
                baked.indicesPerCopy[l] = g.indices.Count;
                baked.copies[l] = Upload(MeshBaker.Repeat(g, capacity));
            }
            _baked[mesh] = baked;
        }
        baked.lastFrame = _frame;
        return baked;
    }

    private void ForgetStaleMeshes()
    {
        if (_frame % 60 != 0) return;
        foreach (var (mesh, baked) in _baked)
            if (_frame - baked.lastFrame > BakedIdleFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Unload(_baked[mesh]);
            _baked.Remove(mesh);
        }
        _stale.Clear();
    }

    private void Unload(Baked baked)
    {
        if (baked.pictures is not null) _impostors?.Remove(baked.pictures);
        foreach (var m in baked.levels) Raylib_cs.Raylib.UnloadMesh(m);
        foreach (var m in baked.copies)
            if (m.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(m);
    }

    private static float[] RadiusOfPrimitives()
    {
        var radius = new float[Enum.GetValues<PrimitiveType>().Length];
        foreach (var type in Enum.GetValues<PrimitiveType>()) radius[(int)type] = MeshBaker.Bounds(PrimitiveGeometry.Build(type)).radius;
        return radius;
    }

    private void SetColor(Color color, float unlit)
    {
        Raylib_cs.Raylib.SetShaderValue(_instanced.shader, _instanced.color, new Vector4(color.r, color.g, color.b, color.a), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(_instanced.shader, _instanced.unlit, unlit, ShaderUniformDataType.Float);
    }

    // Particles under this many pixels across are drawn with the coarsest whole-mesh sphere (four rings).
    private const float SmallParticlePixels = 12f;

    // Opaque particles under this many pixels across are drawn as pictures of a sphere, when there are pictures.
    private const float PicturedParticlePixels = 24f;

    // How the particles are lit: partly their own colour, so sparks and dust stay bright.
    private const float ParticleUnlit = 0.6f;

    private sealed class ParticleBucket
    {
        public Color color;
        public Matrix4x4[] near = new Matrix4x4[64], far = new Matrix4x4[64];
        // Placements of the pictured ones, three uniform rows each.
        public Vector4[] rows = new Vector4[192];
        public int nearCount, farCount, picturedCount, idleFrames;
    }

    private ImpostorRenderer.Pictures? _particlePictures;

    private readonly Dictionary<Color, ParticleBucket> _particleBuckets = new();
    private readonly List<ParticleBucket> _bucketList = new();

    // Every particle of one colour, from whatever system, in one draw (two with the small ones apart).
    private void DrawParticles(Vector3 eye, float pixelsPerMetre)
    {
        var systems = _queue.particles;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s].particles;
            if (ps.Length == 0) continue;
            var color = ps[0].color;
            if (!_particleBuckets.TryGetValue(color, out var bucket))
            {
                bucket = new ParticleBucket { color = color };
                _particleBuckets[color] = bucket;
                _bucketList.Add(bucket);
            }
            // A picture is drawn opaque: see-through particles keep their spheres.
            float pictured = _particlePictures is { ready: true } && color.a >= RenderBatch.Opaque ? PicturedParticlePixels : 0f;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                if (p.size <= 0f || !_view.Sees(p.position, p.size)) continue;
                // Already transposed for the shader: scale on the diagonal, the position in the last column.
                var m = new Matrix4x4(
                    p.size, 0, 0, p.position.X,
                    0, p.size, 0, p.position.Y,
                    0, 0, p.size, p.position.Z,
                    0, 0, 0, 1);
                float distance = Vector3.Distance(p.position, eye);
                if (p.size * pixelsPerMetre < pictured * distance)
                {
                    if (bucket.rows.Length < (bucket.picturedCount + 1) * 3) Array.Resize(ref bucket.rows, bucket.rows.Length * 2);
                    int at = bucket.picturedCount++ * 3;
                    bucket.rows[at] = new Vector4(p.size, 0f, 0f, p.position.X);
                    bucket.rows[at + 1] = new Vector4(0f, p.size, 0f, p.position.Y);
                    bucket.rows[at + 2] = new Vector4(0f, 0f, p.size, p.position.Z);
                    continue;
                }
                bool small = p.size * pixelsPerMetre < SmallParticlePixels * distance;
                if (small) Append(ref bucket.far, ref bucket.farCount, m);
                else Append(ref bucket.near, ref bucket.nearCount, m);
            }
        }
        for (int i = _bucketList.Count - 1; i >= 0; i--)
        {
            var b = _bucketList[i];
            if (b.nearCount + b.farCount + b.picturedCount == 0)
            {
                // Tweened colours leave one-off buckets behind: forget those unused for a few seconds.
                if (++b.idleFrames > 300)
                {
                    _particleBuckets.Remove(b.color);
                    _bucketList[i] = _bucketList[^1];
                    _bucketList.RemoveAt(_bucketList.Count - 1);
                }
                continue;
            }
            b.idleFrames = 0;
            SetColor(b.color, ParticleUnlit);
            if (b.nearCount > 0)
                fixed (Matrix4x4* p = b.near) Raylib_cs.Raylib.DrawMeshInstanced(_particleMesh, _material, p, b.nearCount);
            if (b.farCount > 0)
                fixed (Matrix4x4* p = b.far) Raylib_cs.Raylib.DrawMeshInstanced(_smallParticleMesh, _material, p, b.farCount);
            if (b.picturedCount > 0)
                fixed (Vector4* rows = b.rows) _impostors!.Draw(_particlePictures!, rows, b.picturedCount, b.color, _viewProj, eye);
            b.nearCount = b.farCount = b.picturedCount = 0;
        }
    }

    private static void Append(ref Matrix4x4[] array, ref int count, in Matrix4x4 m)
    {
        if (count == array.Length) Array.Resize(ref array, count * 2);
        array[count++] = m;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib_cs.Raylib.UnloadMesh(m);
        foreach (var m in _lowMeshes.Concat(_lowestMeshes))
            if (m is { } low) Raylib_cs.Raylib.UnloadMesh(low);
        foreach (var baked in _baked.Values) Unload(baked);
        _baked.Clear();
        _impostors?.Dispose();
        Raylib_cs.Raylib.UnloadMesh(_particleMesh);
        Raylib_cs.Raylib.UnloadMesh(_smallParticleMesh);
        Raylib_cs.Raylib.UnloadShader(_instanced.shader);
        if (_copiesReady) Raylib_cs.Raylib.UnloadShader(_copies.shader);
    }
}
