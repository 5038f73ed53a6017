namespace Hordekeep.Engine;

/// <summary>A snapshot of the animator's current state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float time, float speed, float length, bool loop)
    {
        this.length = length;
        this.loop = loop;
        this.name = name;
        shortNameHash = Animator.StringToHash(name);
        this.time = time;
        this.speed = speed;
    }

    public string name { get; }
    public int shortNameHash { get; }
    /// <summary>Seconds spent in the state, scaled by the animator's speed.</summary>
    public float time { get; }
    public float speed { get; }
    /// <summary>Length in seconds of a timed state; 0 when the state has none.</summary>
    public float length { get; }
    public bool loop { get; }
    /// <summary>Fraction of a timed state played (past 1 once it ran out; loops keep counting); seconds for an untimed one.</summary>
    public float normalizedTime => length > 0 ? time / length : time;
    public bool IsName(string stateName) => name == stateName;
}
