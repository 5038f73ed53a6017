using System.Numerics;

namespace Hordekeep.Engine.Tests.Rendering;

public sealed class ImpostorLayoutTests
{
    private static readonly Color Skin = Color.Html("#F4C9A3");

    // A figure leaning forward, so that its outline differs with the heading.
    private static List<Vector3> Figure() => MeshBaker.Bake(new Mesh("Runner") { batchWhole = true, impostor = true }
        .Add(PrimitiveType.Capsule, new Vector3(0f, 0.47f, 0.06f), new Vector3(0.55f, 0.45f, 0.55f), Mathf.Euler(16f, 0f, 0f))
        .Add(PrimitiveType.Sphere, new Vector3(0f, 1.05f, 0.25f), 0.42f, Skin), 0).positions;

    public static TheoryData<float, float, float> Headings => new()
    {
        { 0f, 0f, 1f },
        { 0.6f, 0f, -0.8f },
        { -1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void Every_picture_frames_the_whole_mesh_upright_and_with_room_to_spare(float x, float y, float z)
    {
        var heading = new Vector3(x, y, z);
        var positions = Figure();
        var layout = ImpostorLayout.Of(positions, heading);
        Assert.Equal(ImpostorLayout.Rows, layout.cells.Length);
        foreach (var p in positions) Assert.True(Vector3.Distance(p, layout.centre) <= layout.radius + 1e-4f);
        for (int row = 0; row < ImpostorLayout.Rows; row++)
        {
            var projection = layout.Projection(heading, row);
            var (right, up, view) = ImpostorLayout.Basis(heading, row);
            float widest = 0f;
            foreach (var p in positions)
            {
                var ndc = Vector4.Transform(new Vector4(p, 1f), Matrix4x4.Transpose(projection));
                Assert.InRange(ndc.X, -0.97f, 0.97f);
                Assert.InRange(ndc.Y, -0.97f, 0.97f);
                Assert.InRange(ndc.Z, -1.0001f, 1.0001f);
                widest = MathF.Max(widest, MathF.Max(MathF.Abs(ndc.X), MathF.Abs(ndc.Y)));
                // Right on the picture is right in the world, up is up, and nearer is smaller depth.
                var step = Vector4.Transform(new Vector4(p + right * 0.01f + up * 0.01f - view * 0.01f, 1f), Matrix4x4.Transpose(projection));
                Assert.True(step.X > ndc.X && step.Y > ndc.Y && step.Z < ndc.Z);
            }
            // The outline fills its picture, leaving only the margin.
            Assert.True(widest > 0.9f, $"row {row}: the mesh fills only {widest:F2} of its picture");
        }
        // Seen level, the head is at the top of the picture.
        var level = layout.Projection(heading, 0);
        var head = Vector4.Transform(new Vector4(0f, 1.25f, 0.25f, 1f), Matrix4x4.Transpose(level));
        Assert.True(head.Y > 0.5f, $"the head is at {head.Y:F2}");
    }

    [Fact]
    public void A_flat_mesh_is_one_picture_from_above_framing_it_in_its_own_x_and_z()
    {
        var splat = MeshBaker.Bake(new Mesh("Splat") { batchWhole = true, impostor = true }
            .Add(PrimitiveType.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(2f, 0.01f, 2f))
            .Add(PrimitiveType.Cylinder, new Vector3(0.9f, 0.03f, 0.5f), new Vector3(0.8f, 0.01f, 0.8f)), 0).positions;
        var layout = ImpostorLayout.Of(splat, new Vector3(0.6f, 0f, 0.8f));
        Assert.True(layout.flat);
        Assert.Equal(1, layout.count);
        var cell = layout.cells[0];
        Assert.True(cell.X < -1f && cell.Z > 1.3f && cell.Y < -1f && cell.W > 0.9f, $"{cell}");
        // Whatever the heading, x runs across the picture and z up it, inside the frame.
        var projection = Matrix4x4.Transpose(layout.Projection(Vector3.UnitX, 0));
        foreach (var p in splat)
        {
            var ndc = Vector4.Transform(new Vector4(p, 1f), projection);
            Assert.InRange(ndc.X, -0.99f, 0.99f);
            Assert.InRange(ndc.Y, -0.99f, 0.99f);
            Assert.InRange(ndc.Z, -1f, 1f);
            var step = Vector4.Transform(new Vector4(p + new Vector3(0.01f, 0f, 0.01f), 1f), projection);
            Assert.True(step.X > ndc.X && step.Y > ndc.Y);
        }
        // A standing figure is not flat.
        Assert.False(ImpostorLayout.Of(Figure(), Vector3.UnitZ).flat);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(4f, 0)]
    [InlineData(6f, 1)]
    [InlineData(45.1f, 5)]
    [InlineData(84f, 8)]
    [InlineData(90f, 9)]
    [InlineData(-30f, 0)]
    public void A_copy_takes_the_picture_of_the_nearest_elevation(float degreesDown, int row)
    {
        float a = degreesDown * MathF.PI / 180f;
        var view = Vector3.Normalize(new Vector3(0.3f * MathF.Cos(a), -MathF.Sin(a), 0.954f * MathF.Cos(a)));
        Assert.Equal(row, ImpostorLayout.Row(view));
        // The row's own plane looks along the row's elevation and is square to it.
        var (right, up, along) = ImpostorLayout.Basis(Vector3.UnitZ, row);
        Assert.Equal(row * ImpostorLayout.Step, MathF.Asin(-along.Y), 4);
        Assert.Equal(0f, right.Y, 5);
        Assert.Equal(0f, Vector3.Dot(right, up), 5);
        Assert.Equal(0f, Vector3.Dot(up, along), 5);
        Assert.Equal(1f, Vector3.Cross(up, along).Length(), 4);
        // Its right is the right of a camera looking that way, so a picture is never mirrored.
        var cameraRight = Vector3.Transform(Vector3.UnitX, Mathf.LookRotation(along, up));
        Assert.True(Vector3.Distance(cameraRight, right) < 1e-4f, $"{cameraRight} against {right}");
    }
}
