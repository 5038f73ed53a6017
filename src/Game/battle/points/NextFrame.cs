using System.Runtime.CompilerServices;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>Awaiting it resumes on the main thread at the next frame's pump of the main-thread context.</summary>
internal readonly struct NextFrame : INotifyCompletion
{
    public NextFrame GetAwaiter() => this;

    public bool IsCompleted => false;

    public void OnCompleted(Action continuation) =>
        MainThreadContext.Instance.Post(static state => ((Action)state!)(), continuation);

    public void GetResult() { }
}
