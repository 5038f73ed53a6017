using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;
using Hordekeep.Engine.UI;

namespace Hordekeep.Tests.Support;

/// <summary>A scene-test step that did not hold; the message names the step and the steps before it.</summary>
public sealed class SceneStepException(string message) : Exception(message);

/// <summary>
/// Scene tests written as steps over the headless host: tap here, drag there, run until a condition holds or
/// fail after a number of frames. Each step runs at once, in order; a failing step throws naming itself and
/// the steps already done, so the failure reads like the script.
/// <code>
/// new SceneSteps(host)
///     .Until("the menu is up", () => SceneManager.GetActiveScene().name == "Menu")
///     .TapOn("press Play", "StartButton")
///     .Until("the level loads", () => GameplayManager.Instance is { } g &amp;&amp; g.IsInitialized(), 60)
///     .Check("nothing banked yet", () => wallet.Balance == 0);
/// </code>
/// </summary>
public sealed class SceneSteps
{
    private readonly List<string> _done = new();

    /// <param name="host">The host the scene runs in.</param>
    /// <param name="frameLimit">How many frames an <see cref="Until"/> step waits unless it says otherwise.</param>
    public SceneSteps(HeadlessHost host, int frameLimit = 600)
    {
        Host = host;
        FrameLimit = frameLimit;
    }

    public HeadlessHost Host { get; }

    public int FrameLimit { get; }

    /// <summary>The names of the steps that ran, in order.</summary>
    public IReadOnlyList<string> Done => _done;

    /// <summary>Does something to the scene (set a value, call an operation).</summary>
    public SceneSteps Do(string step, Action action)
    {
        Guard(step, action);
        return Passed(step);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public SceneSteps Run(string step, int frames)
    {
        Host.Run(frames);
        return Passed(step);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/> frames.</summary>
    public SceneSteps Until(string step, Func<bool> condition, int? maxFrames = null)
    {
        int limit = maxFrames ?? FrameLimit;
        bool held = false;
        Guard(step, () => held = Host.RunUntil(condition, limit));
        if (!held) Fail(step, $"did not hold within {limit} frames");
        return Passed(step);
    }

    /// <summary>Checks <paramref name="check"/> now, without running a frame.</summary>
    public SceneSteps Check(string step, Func<bool> check, Func<string>? detail = null)
    {
        bool ok = false;
        Guard(step, () => ok = check());
        if (!ok) Fail(step, detail is null ? "does not hold" : "does not hold: " + detail());
        return Passed(step);
    }

    /// <summary>Taps the screen point <paramref name="screen"/> (pixels, y down) and runs the frames of the tap.</summary>
    public SceneSteps Tap(string step, Vector2 screen)
    {
        Host.Schedule(new Tap(Host.Frames, screen));
        Host.Run(TapFrames);
        return Passed(step);
    }

    /// <summary>Taps the centre of <paramref name="element"/>; fails when it is not shown.</summary>
    public SceneSteps TapOn(string step, RectTransform element)
    {
        if (!element.gameObject.activeInHierarchy) Fail(step, $"\"{element.gameObject.name}\" is not shown");
        return Tap(step, CanvasSpace.ToScreen(element.GetCanvasRect().center));
    }

    /// <summary>Taps the centre of the shown element named <paramref name="objectName"/>; fails when there is none.</summary>
    public SceneSteps TapOn(string step, string objectName)
    {
        var element = FindShown(objectName);
        if (element is null) Fail(step, $"no shown element is named \"{objectName}\"");
        return TapOn(step, element!);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> (screen pixels) over
    /// <paramref name="frames"/> frames, holds for <paramref name="holdFrames"/>, releases, and runs all of it.
    /// <paramref name="whileHeld"/>, when given, is checked on the last held frame, before the release.
    /// </summary>
    public SceneSteps Drag(string step, Vector2 from, Vector2 to, int frames = 20, int holdFrames = 0, Func<bool>? whileHeld = null)
    {
        Host.Schedule(new Drag(Host.Frames, from, to, frames, holdFrames));
        Host.Run(frames + holdFrames + 1);
        if (whileHeld is not null)
        {
            bool held = false;
            Guard(step, () => held = whileHeld());
            if (!held) Fail(step, "did not hold while the pointer was down");
        }
        Host.Run(TapFrames);
        return Passed(step);
    }

    /// <summary>Press, release and one frame for the click to take effect.</summary>
    private const int TapFrames = 3;

    private static RectTransform? FindShown(string name)
    {
        foreach (var rt in EngineObject.FindObjectsOfType<RectTransform>())
            if (rt.gameObject.name == name && rt.gameObject.activeInHierarchy) return rt;
        return null;
    }

    private void Guard(string step, Action action)
    {
        try
        {
            action();
        }
        catch (SceneStepException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new SceneStepException($"{Describe(step)} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private SceneSteps Passed(string step)
    {
        _done.Add(step);
        return this;
    }

    private void Fail(string step, string why) => throw new SceneStepException($"{Describe(step)} {why}");

    private string Describe(string step) =>
        _done.Count == 0 ? $"Step \"{step}\"" : $"Step \"{step}\" (after: {string.Join(" → ", _done)})";
}
