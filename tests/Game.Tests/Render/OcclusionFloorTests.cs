using System.Numerics;
using TorqueTrails.Render;

namespace TorqueTrails.Game.Tests.Render;

public class OcclusionFloorTests
{
    private const int W = 1280;
    private const int H = 720;
    private const int Strips = 8;
    private const int Covered = 300 + OcclusionFloor.Margin;

    // Axis-aligned screen rectangles (left, top, right, bottom), each added as two triangles sharing a diagonal the
    // way a mesh's quad is, and the floor expected in each of the eight 160-pixel strips.
    public static TheoryData<string, float[][], int[]> Cases => new()
    {
        { "one quad across the screen down past the bottom", [[0, 300, W, 800]], [.. Enumerable.Repeat(Covered, Strips)] },
        {
            "a gap between two pieces bares the strips it falls in",
            [[0, 300, 600, 800], [700, 300, W, 800]],
            [Covered, Covered, Covered, H, H, Covered, Covered, Covered]
        },
        { "a piece that stops short of the bottom edge covers nothing", [[0, 300, W, 500]], [.. Enumerable.Repeat(H, Strips)] },
        { "stacked pieces that meet are one cover", [[0, 200, W, 400.3f], [0, 400, W, 800]], [.. Enumerable.Repeat(200 + OcclusionFloor.Margin, Strips)] },
        { "a crack between stacked pieces ends the cover at the crack", [[0, 200, W, 397], [0, 400, W, 800]], [.. Enumerable.Repeat(400 + OcclusionFloor.Margin, Strips)] },
        { "a piece sticking out of the screen's sides still covers it", [[-500, 300, W + 500, 800]], [.. Enumerable.Repeat(Covered, Strips)] },
        { "nothing at all", [], [.. Enumerable.Repeat(H, Strips)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_strip_is_cut_only_where_the_cover_reaches_the_bottom_edge(string what, float[][] rects, int[] expected)
    {
        var floor = new OcclusionFloor();
        foreach (var r in rects) AddQuad(floor, new Vector2(r[0], r[1]), new Vector2(r[2], r[1]), new Vector2(r[2], r[3]), new Vector2(r[0], r[3]));
        var floors = new int[Strips];
        floor.Compute(W, H, floors);
        Assert.True(expected.SequenceEqual(floors), $"{what}: expected [{string.Join(", ", expected)}], got [{string.Join(", ", floors)}]");
    }

    [Fact]
    public void A_sloping_ground_is_never_cut_above_its_edge_anywhere_in_a_strip()
    {
        // A hillside whose top edge falls from y 300 at the left to y 560 at the right, with the winding reversed and
        // the corners in another order, as a mesh may hand them over.
        static float Edge(float x) => 300 + 260 * x / W;
        var floor = new OcclusionFloor();
        floor.Add(new Vector2(W, 900), new Vector2(0, Edge(0)), new Vector2(W, Edge(W)));
        floor.Add(new Vector2(0, 900), new Vector2(0, Edge(0)), new Vector2(W, 900));
        var floors = new int[Strips];
        floor.Compute(W, H, floors);
        for (var s = 0; s < Strips; s++)
        {
            var right = W * (s + 1) / (float)Strips;
            // Safe: at or below the edge's lowest point in the strip; tight: within a sample or two of it.
            Assert.True(floors[s] >= Edge(right), $"strip {s} cut at {floors[s]}, above the ground's edge at {Edge(right)}");
            Assert.True(floors[s] <= Edge(right) + 2 * OcclusionFloor.Step * 260 / W + OcclusionFloor.Margin + 1, $"strip {s} cut at {floors[s]}, far below the edge");
        }
    }

    private static void AddQuad(OcclusionFloor floor, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        floor.Add(a, b, c);
        floor.Add(a, c, d);
    }
}
