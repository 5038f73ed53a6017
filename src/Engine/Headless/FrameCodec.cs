using System.Numerics;
using System.Text;

namespace Hordekeep.Engine.Headless;

/// <summary>
/// Writes and reads frames compactly: each frame says which of its parts changed since the frame before and
/// holds only those, and a run of unchanged frames is one count. A step that is a whole number of tenths of a
/// millisecond (the window's, see <see cref="Quantise"/>) takes two bytes, a pointer on whole pixels four.
/// </summary>
public static class FrameCodec
{
    [Flags]
    private enum Part : uint
    {
        None = 0,
        DeltaTicks = 1, DeltaBits = 2, PointerPixels = 4, PointerExact = 8, Pressed = 16, Keys = 32, Typed = 64,
        // Past the first byte of the mask: rarer changes.
        Size = 128, ScriptStart = 256, ScriptStick = 512,
    }

    private const float TicksPerSecond = 10000f;

    /// <summary>A window frame's step rounded to a tenth of a millisecond, so that it is stored in two bytes and read back exactly.</summary>
    public static float Quantise(float delta)
    {
        var ticks = MathF.Round(Math.Clamp(delta, 0f, ushort.MaxValue / TicksPerSecond) * TicksPerSecond);
        return ticks / TicksPerSecond;
    }

    public static void Write(BinaryWriter w, IReadOnlyList<FrameInput> frames)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(frames);
        var prev = new FrameInput { Typed = "" };
        int i = 0;
        while (i < frames.Count)
        {
            var f = frames[i];
            var parts = Diff(prev, f);
            if (parts == Part.None)
            {
                int run = 1;
                while (i + run < frames.Count && Diff(prev, frames[i + run]) == Part.None) run++;
                w.Write7BitEncodedInt(0);
                w.Write7BitEncodedInt(run);
                i += run;
                continue;
            }
            w.Write7BitEncodedInt((int)parts);
            if ((parts & Part.DeltaTicks) != 0) w.Write((ushort)MathF.Round(f.Delta * TicksPerSecond));
            if ((parts & Part.DeltaBits) != 0) w.Write(f.Delta);
            if ((parts & Part.PointerPixels) != 0) { w.Write((short)f.Pointer.X); w.Write((short)f.Pointer.Y); }
            if ((parts & Part.PointerExact) != 0) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
            if ((parts & Part.Keys) != 0) w.Write(f.Keys);
            if ((parts & Part.Typed) != 0) w.Write(f.Typed);
            if ((parts & Part.Size) != 0) { w.Write((short)f.Width); w.Write((short)f.Height); }
            if ((parts & Part.ScriptStick) != 0) { w.Write(f.Stick.X); w.Write(f.Stick.Y); }
            prev = f;
            i++;
        }
    }

    /// <summary>Reads <paramref name="count"/> frames; a stream that ends early or holds an unknown part is an <see cref="InvalidDataException"/>.</summary>
    public static List<FrameInput> Read(BinaryReader r, int count)
    {
        ArgumentNullException.ThrowIfNull(r);
        var frames = new List<FrameInput>(Math.Min(count, 1 << 20));
        var prev = new FrameInput { Typed = "" };
        try
        {
            while (frames.Count < count)
            {
                var parts = (Part)(uint)r.Read7BitEncodedInt();
                if (parts == Part.None)
                {
                    int run = r.Read7BitEncodedInt();
                    if (run <= 0 || run > count - frames.Count) throw new InvalidDataException("a run of frames past the end");
                    var same = prev with { Typed = "", ScriptStart = false, ScriptStick = false };
                    for (int k = 0; k < run; k++) frames.Add(same);
                    prev = same;
                    continue;
                }
                if ((uint)parts >= 1024) throw new InvalidDataException($"an unknown part in frame {frames.Count}");
                var f = prev with { Typed = "", ScriptStart = (parts & Part.ScriptStart) != 0, ScriptStick = (parts & Part.ScriptStick) != 0 };
                if ((parts & Part.DeltaTicks) != 0) f.Delta = r.ReadUInt16() / TicksPerSecond;
                if ((parts & Part.DeltaBits) != 0) f.Delta = r.ReadSingle();
                if ((parts & Part.PointerPixels) != 0) f.Pointer = new Vector2(r.ReadInt16(), r.ReadInt16());
                if ((parts & Part.PointerExact) != 0) f.Pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
                if ((parts & Part.Pressed) != 0) f.Pressed = !prev.Pressed;
                if ((parts & Part.Keys) != 0) f.Keys = r.ReadUInt64();
                if ((parts & Part.Typed) != 0) f.Typed = r.ReadString();
                if ((parts & Part.Size) != 0) { f.Width = r.ReadInt16(); f.Height = r.ReadInt16(); }
                if ((parts & Part.ScriptStick) != 0) f.Stick = new Vector2(r.ReadSingle(), r.ReadSingle());
                frames.Add(f);
                prev = f;
            }
        }
        catch (EndOfStreamException e) { throw new InvalidDataException($"it ends after {frames.Count} of its {count} frames", e); }
        return frames;
    }

    private static Part Diff(FrameInput prev, FrameInput f)
    {
        var parts = Part.None;
        if (BitConverter.SingleToInt32Bits(f.Delta) != BitConverter.SingleToInt32Bits(prev.Delta))
        {
            bool ticks = f.Delta >= 0 && f.Delta * TicksPerSecond <= ushort.MaxValue
                && BitConverter.SingleToInt32Bits(MathF.Round(f.Delta * TicksPerSecond) / TicksPerSecond) == BitConverter.SingleToInt32Bits(f.Delta);
            parts |= ticks ? Part.DeltaTicks : Part.DeltaBits;
        }
        if (BitConverter.SingleToInt32Bits(f.Pointer.X) != BitConverter.SingleToInt32Bits(prev.Pointer.X)
            || BitConverter.SingleToInt32Bits(f.Pointer.Y) != BitConverter.SingleToInt32Bits(prev.Pointer.Y))
            parts |= Whole(f.Pointer.X) && Whole(f.Pointer.Y) ? Part.PointerPixels : Part.PointerExact;
        if (f.Pressed != prev.Pressed) parts |= Part.Pressed;
        if (f.Keys != prev.Keys) parts |= Part.Keys;
        if (!string.IsNullOrEmpty(f.Typed)) parts |= Part.Typed;
        if (f.Width != prev.Width || f.Height != prev.Height) parts |= Part.Size;
        if (f.ScriptStart) parts |= Part.ScriptStart;
        if (f.ScriptStick) parts |= Part.ScriptStick;
        return parts;
    }

    // -0 is not whole here: its sign would be lost in a short.
    private static bool Whole(float v) => v == MathF.Floor(v) && v >= short.MinValue && v <= short.MaxValue && BitConverter.SingleToInt32Bits(v) != unchecked((int)0x80000000);
}
