/*
 * Prints two pipe-separated tables to the console, the first with a row for each build of each
 * shape. The second sets up an engine per stage, collects its scene and groups the meshes by
 * shape, with a totals row closing each stage. The shapes built for the first table also supply
 * the counts in the second, where a mesh's radius in pixels picks its build.
 */
using System.Globalization;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Bench;

/// <summary>
/// Where each stage's triangles go: per shape, how many meshes, how many of them in view, the
/// vertices and triangles sent at the standard build and at the detail chosen by size on screen,
/// and how big the meshes stand on screen (bounding radius in pixels of the 540x960 picture).
/// </summary>
public static class Census
{
    public static int Run()
    {
        var shapes = MeshLibrary.BuildAll();
        // Keeps the decimal point in the radius columns whatever the machine's locale.
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("shape | cut | vertices | triangles | drawn up to radius px");
        foreach (var d in shapes)
            for (int i = 0; i < d.LevelCount; i++)
                Console.WriteLine(string.Format(inv, "{0} | {1} | {2} | {3} | {4:0.#}", d.Shape, d.Builds[i], d.Level(i).VertexCount, d.Level(i).TriangleCount, d.MaxRadius(i)));
        Console.WriteLine();
        Console.WriteLine("stage | shape (standard segments) | meshes | in view | vertices standard | triangles standard | vertices chosen | triangles chosen | radius px min / median / max");
        foreach (var stage in new[] { DayStage.Order, DayStage.Pickup, DayStage.Cutting, DayStage.Lemon, DayStage.Dressing, DayStage.Evaluation, DayStage.Donation, DayStage.Shop })
        {
            var engine = StageSetup.At(stage);
            var scene = new SceneCollector();
            scene.Collect(engine);
            var frustum = StageSetup.Frustum();
            // In order: standard vertices, standard triangles, chosen vertices, chosen triangles.
            int[] totals = new int[4];
            foreach (var group in scene.Meshes.GroupBy(m => m.mesh!.Shape).OrderBy(g => g.Key))
            {
                // The enum value is the index, so BuildAll must return its shapes in MeshShape
                // order.
                var detail = shapes[(int)group.Key];
                var std = detail.Standard;
                int count = 0, seen = 0, vs = 0, ts = 0, vc = 0, tc = 0;
                var radii = new List<float>();
                foreach (var mr in group)
                {
                    count++;
                    var model = Handedness.Model(mr.transform.localToWorldMatrix);
                    float px = frustum.RadiusPixels(model, detail.Bound);
                    // Added before the view test: the standard columns count the whole group, the
                    // chosen ones only meshes in view, so their difference includes culling as
                    // well as detail.
                    vs += std.VertexCount; ts += std.TriangleCount;
                    // A negative radius marks a mesh out of view.
                    if (px < 0) continue;
                    seen++;
                    radii.Add(px);
                    var chosen = detail.For(px);
                    vc += chosen.VertexCount; tc += chosen.TriangleCount;
                }
                radii.Sort();
                // The median is the upper middle one: of four sorted radii, index 4 / 2 = 2, the
                // third. With none in view there is nothing to index, hence the dash.
                string r = radii.Count == 0 ? "-" : string.Format(inv, "{0:0.#} / {1:0.#} / {2:0.#}", radii[0], radii[radii.Count / 2], radii[^1]);
                Console.WriteLine(string.Format(inv, "{0} | {1} ({2}) | {3} | {4} | {5} | {6} | {7} | {8} | {9}",
                    stage, group.Key, detail.Builds[0], count, seen, vs, ts, vc, tc, r));
                totals[0] += vs; totals[1] += ts; totals[2] += vc; totals[3] += tc;
            }
            Console.WriteLine($"{stage} | all | {scene.Meshes.Count} | | {totals[0]} | {totals[1]} | {totals[2]} | {totals[3]} |");
        }
        return 0;
    }
}
