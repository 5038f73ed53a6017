/*
 * Turns canvas rectangles into screen rectangles and issues the library calls for shapes, sprites,
 * text and clipping. Begin and End bracket a frame: they switch the render state and reset the
 * clip stack that PushClip and PopClip share. A partly filled sprite is either cropped, in texture
 * and target alike, or swept as triangles for a radial fill. Fonts and textures come from caches
 * passed in by the caller, and this class does not dispose them.
 */
using System.Numerics;
using Hordekeep.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Hordekeep.Engine.Raylib;

/// <summary>Draws the UI's calls (canvas units) on the game view, mapped with <see cref="CanvasSpace"/>.</summary>
internal sealed class RaylibDrawList : IUIDrawList
{
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures;
    private readonly Stack<Rectangle> _clips = new();

    public RaylibDrawList(FontLibrary fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Prepares a frame: no clip, no culling (2D quads wind either way).</summary>
    public void Begin()
    {
        _clips.Clear();
        // Flushes geometry queued so far, since a batch is drawn with the state in force when it
        // is flushed, not when it was queued.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void End()
    {
        // Ends a clip that was pushed and not popped, so it cannot cut off whatever is drawn next.
        if (_clips.Count > 0) Raylib_cs.Raylib.EndScissorMode();
        _clips.Clear();
        // The UI's last quads must be flushed while culling is still off, or those wound the other
        // way would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Canvas rect to a screen rect (top-left origin).</summary>
    private static Rectangle ToScreen(CanvasRect r)
    {
        var s = CanvasSpace.Scale;
        // Canvas y grows upwards, so the top edge is yMax.
        var topLeft = CanvasSpace.ToScreen(new Vector2(r.x, r.yMax));
        return new Rectangle(topLeft.X, topLeft.Y, r.width * s, r.height * s);
    }

    public void DrawRect(CanvasRect rect, Color color, float cornerRadius = 0f)
    {
        if (color.a <= 0f || rect.width <= 0f || rect.height <= 0f) return;
        var r = ToScreen(rect);
        var c = color.ToRaylib();
        float radius = cornerRadius * CanvasSpace.Scale;
        float shortest = MathF.Min(r.Width, r.Height);
        // The library takes roundness as a share of half the shorter side. A radius of 10 on a 40
        // by 100 rect gives 2 * 10 / 40 = 0.5, with 10 / 2 = 5 segments per corner. Radii under
        // half a pixel are drawn square.
        if (radius < 0.5f || shortest <= 0f) Raylib_cs.Raylib.DrawRectangleRec(r, c);
        else Raylib_cs.Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2f * radius / shortest), Math.Clamp((int)(radius / 2f), 4, 16), c);
    }

    public void DrawSprite(CanvasRect rect, Sprite? sprite, Color tint, FillMethod fill = FillMethod.None, float fillAmount = 1f, bool fillFromEnd = false)
    {
        if (tint.a <= 0f || rect.width <= 0f || rect.height <= 0f) return;
        // Without a fill method, fillAmount is ignored and the whole sprite is drawn.
        float amount = fill == FillMethod.None ? 1f : Mathf.Clamp01(fillAmount);
        if (amount <= 0f) return;
        var dest = ToScreen(rect);
        var c = tint.ToRaylib();
        // A missing sprite or texture leaves Id at 0, and the rect is then filled with the plain
        // tint.
        var tex = sprite?.texture is { } t ? _textures.Get(t) : default;
        bool textured = tex.Id != 0;
        float tw = textured ? tex.Width : 1f, th = textured ? tex.Height : 1f;

        if (fill == FillMethod.Radial360 && amount < 1f)
        {
            DrawRadial(dest, textured ? tex.Id : 0, c, amount, fillFromEnd);
            return;
        }
        var src = new Rectangle(0, 0, tw, th);
        // Source and target are cut by the same share, so the texture is cropped and not squashed.
        // With amount 0.25 from the end, a 200 wide target keeps its last 50 pixels, starting at
        // 150.
        if (fill == FillMethod.Horizontal && amount < 1f)
        {
            float cut = 1f - amount;
            src = new Rectangle(fillFromEnd ? tw * cut : 0f, 0f, tw * amount, th);
            dest = new Rectangle(fillFromEnd ? dest.X + dest.Width * cut : dest.X, dest.Y, dest.Width * amount, dest.Height);
        }
        else if (fill == FillMethod.Vertical && amount < 1f)
        {
            // From the bottom by default; from the top when filling from the end.
            float cut = 1f - amount;
            // Texture y runs downwards, so the bottom quarter starts at 0.75 of the height.
            src = new Rectangle(0f, fillFromEnd ? 0f : th * cut, tw, th * amount);
            dest = new Rectangle(dest.X, fillFromEnd ? dest.Y : dest.Y + dest.Height * cut, dest.Width, dest.Height * amount);
        }
        if (textured) Raylib_cs.Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, c);
        else Raylib_cs.Raylib.DrawRectangleRec(dest, c);
    }

    // A clock-wise sweep from twelve o'clock (counter-clockwise when filling from the end), cut at the rect's edge.
    private static void DrawRadial(Rectangle dest, uint textureId, RColor c, float amount, bool reverse)
    {
        float total = amount * MathF.PI * 2f;
        // Keeps the step near 5.6 degrees whatever the amount: 0.25 gives 16 steps over 90
        // degrees.
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        var centre = new Vector2(dest.X + dest.Width / 2f, dest.Y + dest.Height / 2f);
        Vector2 Edge(float a)
        {
            // Screen y grows downwards: twelve o'clock is -y.
            var d = new Vector2(MathF.Sin(a) * (reverse ? -1f : 1f), -MathF.Cos(a));
            // Stretches the direction until it meets the nearer side. In a 100 by 50 rect,
            // pointing right gives max(1 / 50, 0), so k = 50 and the point lands on the right
            // edge.
            float k = 1f / MathF.Max(MathF.Abs(d.X) / (dest.Width / 2f), MathF.Abs(d.Y) / (dest.Height / 2f));
            return centre + d * k;
        }
        void Vertex(Vector2 p)
        {
            // The coordinate has to be set before its vertex, which picks up the current one.
            Rlgl.TexCoord2f((p.X - dest.X) / dest.Width, (p.Y - dest.Y) / dest.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        // The texture goes after Begin: starting a new primitive kind resets the batch to the blank texture.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(textureId != 0 ? textureId : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Corners must be vertices, or the wedges would cut them off.
        var prev = Edge(0f);
        float prevAngle = 0f;
        for (int i = 1; i <= steps; i++)
        {
            float a = total * i / steps;
            for (int corner = 0; corner < 4; corner++)
            {
                float ca = CornerAngle(dest, corner);
                // Strict on both sides, so a corner that falls exactly on a step is not added
                // twice. The corners come in rising angle, which keeps the wedges in order.
                if (ca > prevAngle && ca < a)
                {
                    var cp = Edge(ca);
                    Vertex(centre); Vertex(prev); Vertex(cp);
                    prev = cp;
                }
            }
            var next = Edge(a);
            Vertex(centre); Vertex(prev); Vertex(next);
            prev = next;
            prevAngle = a;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float CornerAngle(Rectangle r, int corner)
    {
        // Angle from twelve o'clock to the top right corner: 45 degrees for a square, about 63 for
        // 200 by 100. The other three follow by symmetry, which is also why a mirrored sweep can
        // use the same angles.
        float a = MathF.Atan2(r.Width / 2f, r.Height / 2f);
        return corner switch { 0 => a, 1 => MathF.PI - a, 2 => MathF.PI + a, _ => MathF.PI * 2f - a };
    }

    public void DrawText(CanvasRect rect, string text, float fontSize, Color color, TextAlign align, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f || fontSize <= 0f) return;
        var scale = CanvasSpace.Scale;
        float px = fontSize * scale;
        if (px < 1f) return;
        var font = _fonts.Get(px, bold);
        var box = ToScreen(rect);
        float lineHeight = px * RaylibTextMeasurer.LineHeight;
        int lines = RaylibTextMeasurer.LineCount(text);
        float blockHeight = lines * lineHeight;
        // Reads TextAlign as a three by three grid, row by row: value 4 gives column 1 and row 1,
        // the centre.
        int col = (int)align % 3, row = (int)align / 3;
        // Top of the whole block of lines. A block taller than the box gets a negative offset when
        // centred and spills out evenly above and below.
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - blockHeight) / 2f,
            _ => box.Y + box.Height - blockHeight,
        };
        var c = color.ToRaylib();
        if (lines == 1) DrawLine(font, text, box, col, y, lineHeight, px, c);
        else
            foreach (var line in RaylibTextMeasurer.SplitLines(text))
            {
                DrawLine(font, line, box, col, y, lineHeight, px, c);
                y += lineHeight;
            }
    }

    private static void DrawLine(Raylib_cs.Font font, string line, Rectangle box, int col, float y, float lineHeight, float px, RColor c)
    {
        if (line.Length == 0) return;
        float w = Raylib_cs.Raylib.MeasureTextEx(font, line, px, 0f).X;
        float x = col switch { 0 => box.X, 1 => box.X + (box.Width - w) / 2f, _ => box.X + box.Width - w };
        // Glyph boxes are one font size tall; centre them in the taller line.
        var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - px) / 2f));
        Raylib_cs.Raylib.DrawTextEx(font, line, pos, px, 0f, c);
    }

    public void PushClip(CanvasRect rect)
    {
        var r = ToScreen(rect);
        // The library holds one scissor rect, so nesting is done here. The stack stores the
        // narrowed rect, which lets PopClip reapply the one beneath without working it out again.
        if (_clips.Count > 0) r = Intersect(_clips.Peek(), r);
        _clips.Push(r);
        Apply(r);
    }

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Apply(_clips.Peek());
        else Raylib_cs.Raylib.EndScissorMode();
    }

    private static void Apply(Rectangle r)
    {
        // Rounds outwards so partly covered pixels stay visible: x = 10.4 with width 5.2 becomes
        // 10 to 16, 6 pixels wide.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y);
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rects that do not overlap give a size of zero, not a negative one, so everything inside
        // is hidden.
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
