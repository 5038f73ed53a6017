namespace Hordekeep.Engine;

/// <summary>A snapshot of the animator's current state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float time, float speed)
    {
        this.name = name;
        shortNameHash = Animator.StringToHash(name);
        this.time = time;
        this.speed = speed;
    }

    public string name { get; }
    public int shortNameHash { get; }
    public int fullPathHash => shortNameHash;
    /// <summary>Seconds spent in the state, scaled by the animator's speed.</summary>
    public float time { get; }
    public float speed { get; }
    public bool IsName(string stateName) => name == stateName;
}
