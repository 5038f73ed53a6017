using System.Numerics;

namespace Hordekeep.Engine.Headless;

/// <summary>One scripted input action at a frame.</summary>
public abstract record InputAction(int Frame);

/// <summary>Press at <see cref="Point"/> on <see cref="InputAction.Frame"/> and release on the next frame.</summary>
public sealed record Tap(int Frame, Vector2 Point) : InputAction(Frame);

/// <summary>Press at <see cref="From"/>, move to <see cref="To"/> over <see cref="Frames"/> frames, hold, then release.</summary>
public sealed record Drag(int Frame, Vector2 From, Vector2 To, int Frames, int HoldFrames = 0) : InputAction(Frame);

/// <summary>Hold a key for <see cref="Frames"/> frames.</summary>
public sealed record KeyHold(int Frame, KeyCode Key, int Frames) : InputAction(Frame);

/// <summary>Type text into the focused field.</summary>
public sealed record TypeText(int Frame, string Text) : InputAction(Frame);

/// <summary>
/// Runs the engine without a window at a virtual frame rate, as fast as the CPU allows,
/// feeding scripted input.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<InputAction> _script = new();
    private readonly List<KeyCode> _keys = new();
    private Vector2 _pointer;
    private bool _pressed;

    public HeadlessHost(float frameRate = 60f, int screenWidth = 540, int screenHeight = 960)
    {
        FrameTime = 1f / frameRate;
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        Application.isHeadless = true;
    }

    public float FrameTime { get; }

    /// <summary>Frames run by this host.</summary>
    public int Frames { get; private set; }

    /// <summary>Called after each frame (reports, checks).</summary>
    public event Action? AfterFrame;

    /// <summary>Input that is applied on top of the script, for code that steers live (the autopilot).</summary>
    public Func<(Vector2 pointer, bool pressed)?>? LivePointer { get; set; }

    /// <summary>
    /// Frames played back (a replay): when set, each step takes its time step and input from here instead of the
    /// script and the frame rate; null from it ends the run.
    /// </summary>
    public Func<FrameInput?>? Feed { get; set; }

    /// <summary>Called with each frame's time step once its input is read, before the frame runs (recording).</summary>
    public Action<float>? BeforeTick { get; set; }

    /// <summary>True once the <see cref="Feed"/> had no frame left.</summary>
    public bool FeedEnded { get; private set; }

    public void Schedule(InputAction action) => _script.Add(action);

    public void Schedule(IEnumerable<InputAction> actions) => _script.AddRange(actions);

    /// <summary>Runs <paramref name="count"/> frames, or fewer if <paramref name="stop"/> says so after a frame.</summary>
    public int Run(int count, Func<bool>? stop = null)
    {
        MainThreadContext.Instance.Install();
        for (int i = 0; i < count; i++)
        {
            if (Feed is not null && FeedEnded) return i;
            Step();
            if (FeedEnded) return i;
            if (stop?.Invoke() == true || Application.quitRequested) return i + 1;
        }
        return count;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        MainThreadContext.Instance.Install();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Step()
    {
        if (Feed is not null)
        {
            if (Feed() is not { } frame)
            {
                FeedEnded = true;
                return;
            }
            frame.Apply(_keys);
            BeforeTick?.Invoke(frame.Delta);
            GameLoop.Tick(frame.Delta);
            Frames++;
            AfterFrame?.Invoke();
            return;
        }
        bool scripted = ApplyScript(Frames);
        // Asked every frame (it keeps its own count), but a scripted press or release wins on its frames.
        if (LivePointer?.Invoke() is { } live && !scripted) { _pointer = live.pointer; _pressed = live.pressed; }
        Input.BeginFrame(_pointer, _pressed, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys), CurrentText(Frames));
        BeforeTick?.Invoke(FrameTime);
        GameLoop.Tick(FrameTime);
        Frames++;
        AfterFrame?.Invoke();
    }

    private string CurrentText(int frame)
    {
        foreach (var a in _script)
            if (a is TypeText t && t.Frame == frame) return t.Text;
        return "";
    }

    /// <summary>Applies the script's input for <paramref name="frame"/>; true when it pressed or released the pointer.</summary>
    private bool ApplyScript(int frame)
    {
        _keys.Clear();
        bool? press = null;
        foreach (var a in _script)
        {
            switch (a)
            {
                case Tap t when frame == t.Frame:
                    _pointer = t.Point; press = true; break;
                case Tap t when frame == t.Frame + 1:
                    _pointer = t.Point; press ??= false; break;
                case Drag d when frame >= d.Frame && frame <= d.Frame + d.Frames + d.HoldFrames:
                {
                    var k = d.Frames <= 0 ? 1f : Math.Min(1f, (frame - d.Frame) / (float)d.Frames);
                    _pointer = Vector2.Lerp(d.From, d.To, k);
                    press = true;
                    break;
                }
                case Drag d when frame == d.Frame + d.Frames + d.HoldFrames + 1:
                    press ??= false; break;
                case KeyHold k when frame >= k.Frame && frame < k.Frame + k.Frames:
                    _keys.Add(k.Key); break;
            }
        }
        if (press.HasValue) _pressed = press.Value;
        return press.HasValue;
    }
}
