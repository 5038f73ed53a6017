/*
 * Checks that held keys come out of InputManager as a direction of length 1, so a diagonal gives
 * 0.7071 on each axis rather than 1.
 */
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;

namespace Hordekeep.GameTests.Battle.Input;

public sealed class KeyboardSteeringTests : IDisposable
{
    private readonly HeadlessHost _host;

    public KeyboardSteeringTests()
    {
        // Engine state is static, so it is cleared before the host is made and again in Dispose.
        GameLoop.ResetEngine();
        Log.Console = false;
        _host = new HeadlessHost();
    }

    public void Dispose() => GameLoop.ResetEngine();

    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.D }, 1f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { KeyCode.S, KeyCode.LeftArrow }, -0.7071f, -0.7071f)]
    public void Keys_steer_at_the_stick_s_speed_on_every_heading(KeyCode[] keys, float x, float y)
    {
        var input = new GameObject("input").AddComponent<InputManager>();
        foreach (var k in keys) _host.Schedule(new KeyHold(_host.Frames, k, 5));
        // Two frames into a five-frame hold, the keys are still down when the axes are read.
        _host.Run(2);

        Assert.Equal(x, input.GetHorizontal(), 3);
        Assert.Equal(y, input.GetVertical(), 3);
    }
}
