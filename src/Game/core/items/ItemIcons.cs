/*
 * Draws a cosmetic item's model as a square picture and turns it into a shop sprite, in an
 * unlocked and a locked version. Both versions render the model with the same view for its type,
 * then paint layers on a new canvas from back to front, so the order of the painting calls decides
 * what covers what. The canvas becomes a texture only once all layers are on it. Nothing is cached
 * here: each call draws again, and SkinObject keeps the sprites it gets.
 */
using System.Numerics;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// The shop pictures of the cosmetic items, drawn from their models: the coloured item with a dark outline
/// once unlocked, and a dark picture under a golden padlock while locked (its own colours faintly through the
/// shade, so two locked outfits of the same shape still tell apart).
/// </summary>
public static class ItemIcons
{
    /// <summary>
    /// Side in pixels of both the rendered picture and the canvas; the pixel index arithmetic below
    /// relies on the two being equal.
    /// </summary>
    public const int Size = 128;

    private static readonly Color Outline = Color.Html("#1B1F2A");
    private static readonly Color SilhouetteTop = Color.Html("#4A5269");
    private static readonly Color SilhouetteBottom = Color.Html("#2B3040");
    /// <summary>How much of its own colour a locked item keeps under the shade.</summary>
    private const float LockedColourShare = 0.42f;
    private static readonly Color LockGold = Color.Html("#F5C542");
    private static readonly Color LockGoldDark = Color.Html("#9A7414");
    private static readonly Color ShackleLight = Color.Html("#D5DAE3");
    private static readonly Color ShackleDark = Color.Html("#6B7280");
    private static readonly Color Keyhole = Color.Html("#4E3A06");

    public static Sprite MakeUnlockSprite(SkinObject item) => new(item.name + "_Unlock", DrawUnlocked(item.Skin, item.SkinType).ToTexture(item.name + "_Unlock"));

    public static Sprite MakeLockSprite(SkinObject item) => new(item.name + "_Lock", DrawLocked(item.Skin, item.SkinType).ToTexture(item.name + "_Lock"));

    internal static IconCanvas DrawUnlocked(ModelTemplate model, SkinType type)
    {
        var pic = Render(model, type);
        var canvas = new IconCanvas(Size);
        GroundShadow(canvas, pic, type);
        // The outline also fills the area behind the item, so it must come before the item's own
        // pixels; only the rim beyond the shape stays visible.
        OutlineOf(canvas, pic, Outline.WithAlpha(0.9f), 2.5f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Four floats per pixel, row by row, alpha last: x = 3, y = 2 gives (2 * 128 + 3)
                // * 4 = 1036, with alpha at 1039.
                int i = (y * Size + x) * 4;
                float a = pic.Rgba[i + 3];
                if (a > 0) canvas.Blend(x, y, new Color(pic.Rgba[i], pic.Rgba[i + 1], pic.Rgba[i + 2]), a);
            }
        return canvas;
    }

    internal static IconCanvas DrawLocked(ModelTemplate model, SkinType type)
    {
        var pic = Render(model, type);
        var canvas = new IconCanvas(Size);
        OutlineOf(canvas, pic, Outline.WithAlpha(0.8f), 2.5f);
        for (int y = 0; y < Size; y++)
        {
            // Row 0 is the top of the picture, so the shade darkens downwards.
            var shade = Color.Lerp(SilhouetteTop, SilhouetteBottom, y / (float)Size);
            for (int x = 0; x < Size; x++)
            {
                float a = pic.Alpha(x, y);
                if (a <= 0) continue;
                int i = (y * Size + x) * 4;
                var own = new Color(pic.Rgba[i], pic.Rgba[i + 1], pic.Rgba[i + 2]);
                canvas.Blend(x, y, Color.Lerp(shade, own, LockedColourShare), a);
            }
        }
        // Painted last to lie over the item: centred at about (64, 71.7), with a body 38.4 pixels
        // wide.
        Padlock(canvas, new Vector2(Size * 0.5f, Size * 0.56f), Size * 0.3f);
        return canvas;
    }

    private static ModelRaycaster.Picture Render(ModelTemplate model, SkinType type) => type switch
    {
        // Hats are small and wide: look a little more from above so the crown shows.
        SkinType.Hat => ModelRaycaster.Render(model, Size, yaw: 20f, pitch: 22f, margin: 0.12f, samples: 2),
        SkinType.Castle => ModelRaycaster.Render(model, Size, yaw: 30f, pitch: 20f, margin: 0.08f, samples: 2),
        _ => ModelRaycaster.Render(model, Size, yaw: 20f, pitch: 8f, margin: 0.08f, samples: 2),
    };

    private static void GroundShadow(IconCanvas canvas, ModelRaycaster.Picture pic, SkinType type)
    {
        if (type == SkinType.Hat) return;
        int bottom = 0, left = Size, right = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (pic.Alpha(x, y) > 0.5f) { bottom = Math.Max(bottom, y); left = Math.Min(left, x); right = Math.Max(right, x); }
        // With no pixel above half alpha, left stays 128 and right 0, so nothing is painted; a
        // single column would give an ellipse of zero width.
        if (right <= left) return;
        var centre = new Vector2((left + right) * 0.5f, bottom - 1);
        var radii = new Vector2((right - left) * 0.42f, Size * 0.045f);
        canvas.Paint(Color.black.WithAlpha(0.28f), (x, y) =>
        {
            var d = IconCanvas.Ellipse(new Vector2(x + 0.5f, y + 0.5f), centre, radii);
            // Soft edge three units wide: d = -1.5 gives full cover, 0 gives half and 1.5 none.
            return Math.Clamp(0.5f - d / 3f, 0f, 1f);
        });
    }

    /// <summary>Paints the picture's shape grown by <paramref name="width"/> pixels, as an outline behind it.</summary>
    private static void OutlineOf(IconCanvas canvas, ModelRaycaster.Picture pic, Color colour, float width)
    {
        // Rounded up so the search square holds the whole fading edge: a width of 2.5 searches 3
        // pixels each way.
        int reach = (int)MathF.Ceiling(width);
        canvas.Paint(colour, (x, y) =>
        {
            float best = 0;
            for (int dy = -reach; dy <= reach; dy++)
                for (int dx = -reach; dx <= reach; dx++)
                {
                    // Near the border these coordinates leave the picture (-3 to 130 for a reach
                    // of 3), so Alpha must accept them.
                    float a = pic.Alpha(x + dx, y + dy);
                    // The falloff is at most 1, so a neighbour with no more alpha than the best
                    // cannot improve it.
                    if (a <= best) continue;
                    // For a width of 2.5, a neighbour 2 pixels away counts fully, one at 2.24
                    // about 0.76 and one at 3 not at all.
                    float fall = Math.Clamp(width + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    best = MathF.Max(best, a * fall);
                }
            return best;
        });
    }

    private static void Padlock(IconCanvas canvas, Vector2 c, float w)
    {
        var bodyHalf = new Vector2(w * 0.5f, w * 0.38f);
        var bodyCentre = c + new Vector2(0, w * 0.18f);
        // The ring is centred on the body's top edge, so its arch stands above the body.
        var ringCentre = new Vector2(c.X, bodyCentre.Y - bodyHalf.Y);
        float ringR = w * 0.3f, ringT = w * 0.085f;

        // Signed distance to the shackle, negative inside; a positive grow thickens it and a
        // negative one thins it.
        float Shackle(Vector2 p, float grow)
        {
            var ring = MathF.Abs(Vector2.Distance(p, ringCentre) - ringR) - ringT - grow;
            // Only the upper half of the ring, with straight legs down into the body.
            if (p.Y > ringCentre.Y)
            {
                float legs = MathF.Min(MathF.Abs(p.X - (ringCentre.X - ringR)), MathF.Abs(p.X - (ringCentre.X + ringR))) - ringT - grow;
                // The larger distance intersects the legs with a cut-off 0.1 w below the ring's
                // centre; the body, painted later, covers the cut ends.
                return MathF.Max(legs, p.Y - (ringCentre.Y + w * 0.1f));
            }
            return ring;
        }

        canvas.Fill(Outline.WithAlpha(0.9f), p => Shackle(p, 2f));
        canvas.Fill(ShackleDark, p => Shackle(p, 0.8f));
        // Shifting the sample point moves this thinner layer right and down, leaving more of the
        // dark layer showing at the upper left.
        canvas.Fill(ShackleLight, p => Shackle(p - new Vector2(0.8f, 0.8f), -0.4f));
        canvas.Fill(Outline.WithAlpha(0.9f), p => IconCanvas.RoundedBox(p, bodyCentre, bodyHalf + new Vector2(2f), w * 0.14f));
        canvas.Fill(LockGoldDark, p => IconCanvas.RoundedBox(p, bodyCentre, bodyHalf, w * 0.12f));
        // Smaller than the dark body and moved up, so the dark rim is 0.03 w high at the top but
        // 0.09 w at the bottom.
        canvas.Fill(LockGold, p => IconCanvas.RoundedBox(p, bodyCentre - new Vector2(0, w * 0.03f), bodyHalf - new Vector2(w * 0.05f, w * 0.06f), w * 0.09f));
        // A soft highlight along the top of the body.
        canvas.Fill(Color.white.WithAlpha(0.35f), p => IconCanvas.RoundedBox(p, bodyCentre - new Vector2(0, bodyHalf.Y * 0.55f), new Vector2(bodyHalf.X * 0.7f, w * 0.04f), w * 0.04f));
        var hole = bodyCentre + new Vector2(0, w * 0.02f);
        // The smaller distance joins a circle and the slot below it into one keyhole.
        canvas.Fill(Keyhole, p => MathF.Min(
            IconCanvas.Circle(p, hole - new Vector2(0, w * 0.05f), w * 0.075f),
            IconCanvas.RoundedBox(p, hole + new Vector2(0, w * 0.06f), new Vector2(w * 0.035f, w * 0.09f), w * 0.02f)));
    }
}
