/*
 * Paints small textures and reads single pixels back to check shapes, blending and outlines. The
 * points are picked well inside, well outside or right on an edge, so the tests don't depend on
 * exact edge smoothing.
 */
using System.Numerics;

namespace Hordekeep.Engine.Tests.Rendering;

public sealed class TexturePainterTests
{
    private static float Alpha(Texture2D t, int x, int y) => t.GetPixel(x, y).a;

    [Fact]
    public void Shapes_cover_their_inside_leave_the_outside_and_soften_the_edge()
    {
        var t = new Texture2D("c", 40, 40).FillCircle(20, 20, 10, Color.red);
        Assert.Equal(Color.red, t.GetPixel(20, 20));
        Assert.Equal(0f, Alpha(t, 2, 2));
        // The circle ends at y = 20 + 10 = 30, so row 31 is just past it.
        Assert.Equal(0f, Alpha(t, 20, 31));
        // Smoothing may spread the rim at x = 30 over the pixels on both sides, so their sum is
        // checked within a wide range.
        var edge = Alpha(t, 29, 20) + Alpha(t, 30, 20);
        Assert.InRange(edge, 0.3f, 1.7f);

        var r = new Texture2D("r", 40, 40).FillRoundedRect(0, 0, 40, 40, 12, Color.white);
        Assert.Equal(0f, Alpha(r, 0, 0));             // corner cut away
        Assert.Equal(1f, Alpha(r, 20, 0));            // straight edge kept
        Assert.Equal(1f, Alpha(r, 0, 20));

        var frame = new Texture2D("f", 20, 20).DrawRectOutline(0, 0, 20, 20, 2, Color.black);
        Assert.Equal(1f, Alpha(frame, 0, 10));
        Assert.Equal(0f, Alpha(frame, 10, 10));

        var line = new Texture2D("l", 20, 20).DrawLine(2, 10, 18, 10, 2, Color.white);
        Assert.Equal(1f, Alpha(line, 10, 10), 2);
        Assert.Equal(0f, Alpha(line, 10, 14));

        // The tip is at the top (y = 0) and the base at y = 20, so (1, 1) lies beside the tip,
        // outside the triangle.
        var tri = new Texture2D("t", 20, 20).FillTriangle(new Vector2(0, 20), new Vector2(20, 20), new Vector2(10, 0), Color.white);
        Assert.Equal(1f, Alpha(tri, 10, 15));
        Assert.Equal(0f, Alpha(tri, 1, 1));
    }

    [Fact]
    public void Blending_mixes_over_what_is_there_and_outline_surrounds_the_shape()
    {
        var t = new Texture2D("b", 4, 4).Fill(Color.blue);
        t.BlendPixel(1, 1, Color.red.WithAlpha(0.5f));
        var c = t.GetPixel(1, 1);
        Assert.Equal(0.5f, c.r, 1);
        Assert.Equal(0.5f, c.b, 1);
        Assert.Equal(1f, c.a, 2);

        // The square starts at x = 10, so a 2 pixel outline takes columns 8 and 9 on its left.
        var o = new Texture2D("o", 30, 30).FillRect(10, 10, 10, 10, Color.white).Outline(Color.black, 2);
        Assert.Equal(Color.white, o.GetPixel(15, 15));        // the shape stays on top
        Assert.Equal(Color.black, o.GetPixel(8, 15));          // ring round it
        Assert.Equal(0f, Alpha(o, 3, 15));                      // nothing further out
    }
}
