using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Hordekeep.Engine.Raylib;

/// <summary>
/// Draws the 3D world from <see cref="Camera.main"/>: every batch of the render queue is one instanced
/// draw through a lambert + ambient shader, then the particles as small lit spheres. Round primitives
/// that stand less than <see cref="LowDetailPixels"/> tall on screen are drawn with a coarser mesh, and
/// those under half that with a coarser one still: a far crowd is thousands of tiny figures, and a
/// software renderer pays for every triangle of each.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    public const float LowDetailPixels = 32f;

    private readonly RMesh[] _meshes = new RMesh[Enum.GetValues<PrimitiveType>().Length];
    private readonly RMesh?[] _lowMeshes = new RMesh?[Enum.GetValues<PrimitiveType>().Length];
    private readonly RMesh?[] _lowestMeshes = new RMesh?[Enum.GetValues<PrimitiveType>().Length];
    private Matrix4x4[] _near = new Matrix4x4[256];
    private Matrix4x4[] _far = new Matrix4x4[256];
    private Matrix4x4[] _farthest = new Matrix4x4[256];
    private RMesh _particleMesh;
    private RMaterial _material;
    private Shader _shader;
    private int _locViewProj, _locCamera, _locColor, _locLightDir, _locLightColor, _locAmbient, _locFog, _locFogColor, _locUnlit;
    private Matrix4x4[] _scratch = new Matrix4x4[256];
    private readonly RenderQueue _queue = new();

    public RenderQueue Queue => _queue;

    public WorldRenderer()
    {
        foreach (var type in Enum.GetValues<PrimitiveType>())
        {
            _meshes[(int)type] = Upload(PrimitiveGeometry.Build(type));
            if (PrimitiveGeometry.BuildLowDetail(type, 6) is { } low) _lowMeshes[(int)type] = Upload(low);
            if (PrimitiveGeometry.BuildLowDetail(type, 4) is { } lowest) _lowestMeshes[(int)type] = Upload(lowest);
        }
        _particleMesh = Upload(PrimitiveGeometry.Build(PrimitiveType.Sphere, 6));
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(WorldShader.Vertex, WorldShader.Fragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locViewProj = Loc("uViewProj");
        _locCamera = Loc("uCameraPos");
        _locColor = Loc("uColor");
        _locLightDir = Loc("uLightDir");
        _locLightColor = Loc("uLightColor");
        _locAmbient = Loc("uAmbient");
        _locFog = Loc("uFog");
        _locFogColor = Loc("uFogColor");
        _locUnlit = Loc("uUnlit");
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    private int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);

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
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Draws the world into the current target (already cleared to the camera's background).</summary>
    public void Draw(Camera camera)
    {
        RenderWorld.Gather(_queue);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetUniforms(camera);
        var eye = camera.transform.position;
        // Pixels a metre covers at a distance of one metre.
        float pixelsPerMetre = camera.pixelHeight / (2f * MathF.Tan(Mathf.Clamp(camera.fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f));
        // Opaque first, then see-through batches without depth writes so they do not hide each other.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1) Rlgl.DisableDepthMask();
            var batches = _queue.batches;
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                if (b.count == 0 || b.transparent != (pass == 1)) continue;
                if (_lowMeshes[(int)b.type] is { } low && _lowestMeshes[(int)b.type] is { } lowest) DrawByDetail(b, low, lowest, eye, pixelsPerMetre);
                else DrawInstances(_meshes[(int)b.type], b.color, b.matrices, 0f);
            }
            if (pass == 1) Rlgl.EnableDepthMask();
        }
        DrawParticles();
        Rlgl.DisableDepthTest();
    }

    private void SetUniforms(Camera camera)
    {
        var vp = Matrix4x4.Transpose(camera.viewProjectionMatrix);
        Raylib_cs.Raylib.SetShaderValueMatrix(_shader, _locViewProj, vp);
        SetVec3(_locCamera, camera.transform.position);
        var light = Light.main;
        var dir = light is not null ? Mathf.Normalized(light.direction) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var lc = light is not null ? light.color * light.intensity : new Color(0.75f, 0.75f, 0.72f);
        SetVec3(_locLightDir, dir);
        SetVec3(_locLightColor, new Vector3(lc.r, lc.g, lc.b));
        var amb = RenderSettings.ambientLight;
        SetVec3(_locAmbient, new Vector3(amb.r, amb.g, amb.b));
        SetVec3(_locFog, new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fog ? 1f : 0f));
        var fc = RenderSettings.fogColor;
        SetVec3(_locFogColor, new Vector3(fc.r, fc.g, fc.b));
    }

    // Splits a batch by the height its instances stand on screen: full mesh, coarse, coarsest.
    private void DrawByDetail(RenderBatch b, RMesh low, RMesh lowest, Vector3 eye, float pixelsPerMetre)
    {
        var matrices = b.matrices;
        if (_near.Length < matrices.Length)
        {
            int size = Math.Max(matrices.Length, _near.Length * 2);
            _near = new Matrix4x4[size];
            _far = new Matrix4x4[size];
            _farthest = new Matrix4x4[size];
        }
        int near = 0, far = 0, farthest = 0;
        float limit = LowDetailPixels / pixelsPerMetre;
        for (int i = 0; i < matrices.Length; i++)
        {
            ref readonly var m = ref matrices[i];
            // The primitive is 1 to 2 units tall along its own y axis (row 2 of the row-vector matrix).
            float tall = 2f * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
            float distance = Vector3.Distance(m.Translation, eye);
            if (tall * 2f < limit * distance) _farthest[farthest++] = m;
            else if (tall < limit * distance) _far[far++] = m;
            else _near[near++] = m;
        }
        if (near > 0) DrawInstances(_meshes[(int)b.type], b.color, _near.AsSpan(0, near), 0f);
        if (far > 0) DrawInstances(low, b.color, _far.AsSpan(0, far), 0f);
        if (farthest > 0) DrawInstances(lowest, b.color, _farthest.AsSpan(0, farthest), 0f);
    }

    private void SetColor(Color color, float unlit)
    {
        Raylib_cs.Raylib.SetShaderValue(_shader, _locColor, new Vector4(color.r, color.g, color.b, color.a), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locUnlit, unlit, ShaderUniformDataType.Float);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void DrawInstances(RMesh mesh, Color color, ReadOnlySpan<Matrix4x4> matrices, float unlit)
    {
        if (_scratch.Length < matrices.Length) _scratch = new Matrix4x4[Math.Max(matrices.Length, _scratch.Length * 2)];
        // The shader reads column vectors; the engine's matrices are row-vector.
        for (int i = 0; i < matrices.Length; i++) _scratch[i] = Matrix4x4.Transpose(matrices[i]);
        SetColor(color, unlit);
        fixed (Matrix4x4* p = _scratch) Raylib_cs.Raylib.DrawMeshInstanced(mesh, _material, p, matrices.Length);
    }

    private Matrix4x4[] _particleMatrices = new Matrix4x4[256];

    private void DrawParticles()
    {
        var systems = _queue.particles;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s].particles;
            if (ps.Length == 0) continue;
            if (_particleMatrices.Length < ps.Length) _particleMatrices = new Matrix4x4[Math.Max(ps.Length, _particleMatrices.Length * 2)];
            int n = 0;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                if (p.size <= 0f) continue;
                _particleMatrices[n++] = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateTranslation(p.position);
            }
            if (n > 0) DrawInstances(_particleMesh, ps[0].color, _particleMatrices.AsSpan(0, n), 0.6f);
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib_cs.Raylib.UnloadMesh(m);
        foreach (var m in _lowMeshes.Concat(_lowestMeshes))
            if (m is { } low) Raylib_cs.Raylib.UnloadMesh(low);
        Raylib_cs.Raylib.UnloadMesh(_particleMesh);
        Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
