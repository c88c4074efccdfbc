using System.Numerics;
using Raylib_cs;
using Stormcover.Engine;
using Stormcover.Engine.Raylib.Rendering;
using EColor = Stormcover.Engine.Color;

namespace Stormcover.Game.Tests.program.Rendering;

/// <summary>
/// The lit faces and sun shadows of a frame are built on worker threads and appended in the order the primitives
/// were added. Whatever the number of threads, the same triangles must come out in the same order
/// with the same colours: the order is the near-first order the depth test relies on.
/// </summary>
public class SceneBatchTests
{
    private static readonly Vector3 Eye = new(0f, 1.7f, 6f);

    private static Vector4[] Planes()
    {
        var view = Matrix4x4.CreateLookAt(Eye, new Vector3(0f, 0f, -20f), Vector3.UnitY);
        var planes = new Vector4[Frustum.PlaneCount];
        Frustum.Planes(view * SceneRenderer.GlPerspective(60f, 16f / 9f, 0.1f, 300f), planes);
        return planes;
    }

    /// <summary>A street's worth of mixed primitives: small and big (cut into cells), near a lamp and not, some behind the eye.</summary>
    private static void Fill(SceneBatch batch, int count)
    {
        var l = batch.Lighting;
        l.SunDir = Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.4f));
        l.SunColor = new Vector3(1f, 0.95f, 0.85f);
        l.AmbientSky = new Vector3(0.3f, 0.35f, 0.45f);
        l.AmbientGround = new Vector3(0.15f, 0.12f, 0.1f);
        l.Specular = 0.3f;
        l.Wetness = 0.5f;
        Vector3[] lamp = [new(2f, 3f, -8f)];
        float[] range = [6f];
        l.SetLights(lamp, [new Vector3(1.5f, 1.2f, 0.7f)], range, 1);
        batch.Begin(default(Material), default(Material), Eye, Planes());
        // The ground: one huge plane-like box, cut into cells, some of them behind the camera.
        batch.Add(PrimitiveShape.Box, Matrix4x4.CreateScale(120f, 0.2f, 120f) * Matrix4x4.CreateTranslation(0f, -0.1f, 0f),
            new EColor(0.4f, 0.38f, 0.35f), 0f, true, 120f);
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone, PrimitiveShape.Plane };
        for (int i = 0; i < count; i++)
        {
            float x = (i % 17 - 8) * 2.3f, z = 8f - (i / 17) * 2.1f;
            float s = i % 29 == 0 ? 9f : 0.5f + i % 5 * 0.4f;
            var world = Matrix4x4.CreateScale(s, s * 1.3f, s * 0.8f) * Matrix4x4.CreateFromYawPitchRoll(i * 0.37f, i * 0.11f, 0f)
                * Matrix4x4.CreateTranslation(x, s * 0.6f, z);
            bool nearLamp = Vector3.Distance(world.Translation, lamp[0]) < range[0] + s;
            batch.Add(shapes[i % shapes.Length], world, new EColor(i % 7 / 7f, i % 3 / 3f, 0.5f), i % 11 == 0 ? 0.8f : 0f, nearLamp, s * 1.3f);
            if (i % 3 != 1) batch.AddShadow(shapes[i % shapes.Length], world, l.SunDir, 0.05f);
        }
    }

    /// <summary>Every triangle of a stream in drawing order, as its corners and colours; indices checked against their page.</summary>
    private static List<(Vector3, uint)> Triangles(BatchStream stream)
    {
        var list = new List<(Vector3, uint)>();
        for (int p = 0; p < stream.PageCount; p++)
        {
            var (pos, col, idx) = stream.PageAt(p);
            Assert.True(pos.Length <= BatchStream.ChunkVertices, "a page holds more vertices than one draw can index");
            foreach (var i in idx.Span)
            {
                Assert.True(i < pos.Length, $"page {p} indexes vertex {i} of {pos.Length}");
                list.Add((pos.Span[i], col.Span[i]));
            }
        }
        return list;
    }

    [Theory]
    [InlineData(40)] // too few for the workers: built on the caller alone
    [InlineData(700)] // a level's frame
    [InlineData(6000)] // more than one 65k page of faces
    public void Any_number_of_threads_builds_the_same_faces_in_the_same_order(int count)
    {
        using var alone = new SceneBatch(0);
        Fill(alone, count);
        alone.Build();
        var vertexLit = Triangles(alone.VertexLitStream);
        var pixelLit = Triangles(alone.PixelLitStream);
        var shadows = Triangles(alone.ShadowStream);
        Assert.NotEmpty(vertexLit);
        Assert.NotEmpty(pixelLit);
        if (count > 0) Assert.NotEmpty(shadows);
        if (count > 5000) Assert.True(alone.VertexLitStream.PageCount > 1, "the case should need a second page");

        foreach (int threads in new[] { 1, 3, 5 })
        {
            using var shared = new SceneBatch(threads);
            // Twice: the second frame reuses the pages and builders of the first.
            for (int frame = 0; frame < 2; frame++)
            {
                Fill(shared, count);
                shared.Build();
                Assert.Equal(vertexLit, Triangles(shared.VertexLitStream));
                Assert.Equal(pixelLit, Triangles(shared.PixelLitStream));
                Assert.Equal(shadows, Triangles(shared.ShadowStream));
                Assert.Equal(alone.VertexLitFaces, shared.VertexLitFaces);
                Assert.Equal(alone.PixelLitFaces, shared.PixelLitFaces);
            }
            // Drawn in runs while the rest is still being built: the runs, one after the other, are the same triangles in the same order.
            var drawn = new List<(Vector3, uint)>();
            int runs = 0;
            Fill(shared, count);
            shared.Build(s =>
            {
                drawn.AddRange(Triangles(s));
                s.Clear();
                runs++;
            });
            drawn.AddRange(Triangles(shared.VertexLitStream));
            Assert.Equal(vertexLit, drawn);
            Assert.Equal(pixelLit, Triangles(shared.PixelLitStream));
            Assert.Equal(shadows, Triangles(shared.ShadowStream));
            if (count > 5000) Assert.True(runs > 1, "a big frame should be drawn in several runs");
        }
    }

    /// <summary>Every triangle of both streams of a builder, corners and colours, sorted so runs built in another order compare.</summary>
    private static List<(Vector3, Vector3, Vector3, uint)> SortedTriangles(FaceBuilder b)
    {
        var list = new List<(Vector3, Vector3, Vector3, uint)>();
        foreach (var stream in new[] { b.VertexLit, b.PixelLit })
        {
            var t = Triangles(stream);
            for (int k = 0; k < t.Count; k += 3) list.Add((t[k].Item1, t[k + 1].Item1, t[k + 2].Item1, t[k].Item2 ^ t[k + 1].Item2 * 31 ^ t[k + 2].Item2 * 97));
        }
        return list.OrderBy(x => x.Item1.X).ThenBy(x => x.Item1.Z).ThenBy(x => x.Item1.Y).ThenBy(x => x.Item2.X).ThenBy(x => x.Item2.Z)
            .ThenBy(x => x.Item3.X).ThenBy(x => x.Item3.Z).ThenBy(x => x.Item4).ToList();
    }

    [Theory]
    [InlineData(PrimitiveShape.Box, 400f)] // the ground: a flat box whose sides are built with the first slice
    [InlineData(PrimitiveShape.Plane, 400f)]
    [InlineData(PrimitiveShape.Box, 60f)] // just above one run
    public void A_huge_primitive_built_in_slices_gives_the_faces_of_one_run(PrimitiveShape shape, float size)
    {
        using var batch = new SceneBatch(0);
        Fill(batch, 0); // the lighting and a lamp at the ground
        var world = Matrix4x4.CreateScale(size, 0.2f, size) * Matrix4x4.CreateTranslation(0f, -0.1f, 0f);
        var color = new EColor(0.4f, 0.38f, 0.35f);
        var whole = new FaceBuilder(batch.Shapes, batch.Lighting);
        whole.Begin(Eye, Planes(), false);
        whole.Add(shape, world, color, 0f, true, size);
        int slices = SceneBatch.SlicesFor(size);
        Assert.True(slices > 1, "the case should be sliced");
        var parts = new FaceBuilder(batch.Shapes, batch.Lighting);
        parts.Begin(Eye, Planes(), false);
        for (int k = 0; k < slices; k++) parts.Add(shape, world, color, 0f, true, size, k, slices);
        var expected = SortedTriangles(whole);
        Assert.NotEmpty(expected);
        Assert.Equal(expected, SortedTriangles(parts));
        Assert.Equal(whole.VertexLitFaces, parts.VertexLitFaces);
        Assert.Equal(whole.PixelLitFaces, parts.PixelLitFaces);
        // Cells no lamp reaches share their corners with their neighbours rather than each bringing
        // four (a lamp's cells are checked one by one and may be cut, so they keep their own).
        var unlit = new FaceBuilder(batch.Shapes, batch.Lighting);
        unlit.Begin(Eye, Planes(), false);
        unlit.Add(shape, world, color, 0f, false, size);
        Assert.True(unlit.VertexLit.VertexCount * 2 < unlit.VertexLitFaces * 4,
            $"{unlit.VertexLit.VertexCount} vertices for {unlit.VertexLitFaces} cells");
    }

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(20f, 1)]
    [InlineData(24f, 1)]
    [InlineData(24.5f, 2)]
    [InlineData(900f, 24)]
    [InlineData(5000f, 24)]
    public void Only_huge_primitives_are_sliced_and_never_into_more_than_a_few_dozen(float size, int slices)
        => Assert.Equal(slices, SceneBatch.SlicesFor(size));

    [Fact]
    public void Cells_of_a_big_face_out_of_view_are_dropped_and_those_in_view_kept()
    {
        using var batch = new SceneBatch(0);
        Fill(batch, 0);
        batch.Build();
        var cells = Triangles(batch.VertexLitStream).Concat(Triangles(batch.PixelLitStream)).ToList();
        // The 120 m ground cut into 4 m cells (finer near the lamp and the eye): 14,400 m² on top;
        // the view sees well under half of it.
        float area = 0f;
        for (int t = 0; t < cells.Count; t += 3)
            area += 0.5f * Vector3.Cross(cells[t + 1].Item1 - cells[t].Item1, cells[t + 2].Item1 - cells[t].Item1).Length();
        Assert.InRange(area, 20 * 16f, 7200f);
        // Every cell kept lies at least partly in front of the eye; none wholly behind.
        for (int t = 0; t < cells.Count; t += 6)
        {
            float nearestZ = cells.Skip(t).Take(6).Min(c => c.Item1.Z);
            Assert.True(nearestZ < Eye.Z, $"a cell behind the camera was kept: z from {nearestZ}");
        }
        // The cell under the camera's feet-forward view is there: right below and ahead of the eye.
        Assert.Contains(cells, c => MathF.Abs(c.Item1.X) <= 4f && c.Item1.Z < Eye.Z - 2f && c.Item1.Z > Eye.Z - 12f);
    }
}

public class BatchWorkersTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 50)]
    public void Every_part_runs_exactly_once_each_time(int threads, int parts)
    {
        using var workers = new BatchWorkers(threads);
        for (int round = 0; round < 20; round++)
        {
            var runs = new int[parts];
            workers.Run(parts, i => Interlocked.Increment(ref runs[i]));
            Assert.All(runs, n => Assert.Equal(1, n));
        }
    }

    [Theory]
    [InlineData(0, 7)]
    [InlineData(3, 40)]
    public void Waiting_for_a_part_returns_once_it_is_done_and_every_part_runs_once(int threads, int parts)
    {
        using var workers = new BatchWorkers(threads);
        for (int round = 0; round < 20; round++)
        {
            var runs = new int[parts];
            workers.Start(parts, i =>
            {
                if (i % 5 == 0) Thread.Sleep(1);
                Interlocked.Increment(ref runs[i]);
            });
            for (int p = 0; p < parts; p++)
            {
                workers.WaitFor(p);
                Assert.Equal(1, Volatile.Read(ref runs[p]));
            }
            workers.Finish();
            Assert.All(runs, n => Assert.Equal(1, n));
        }
    }

    [Fact]
    public void A_part_that_throws_is_reported_to_the_caller_and_the_workers_go_on()
    {
        using var workers = new BatchWorkers(3);
        var e = Assert.Throws<InvalidOperationException>(() => workers.Run(12, i =>
        {
            if (i == 7) throw new InvalidOperationException("part 7");
        }));
        Assert.Equal("part 7", e.Message);
        int done = 0;
        workers.Run(12, _ => Interlocked.Increment(ref done));
        Assert.Equal(12, done);
    }
}
