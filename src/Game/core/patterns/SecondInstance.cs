namespace Core.Patterns;

/// <summary>What happens to a manager that wakes while another live one of its type is registered.</summary>
public enum SecondInstance
{
    /// <summary>The newcomer destroys its own scene object (most managers).</summary>
    DestroyItself,
    /// <summary>The newcomer stays, unregistered, and the first keeps the place (the level's game manager).</summary>
    StayUnregistered,
    /// <summary>As <see cref="StayUnregistered"/>, with the error of the generic singleton base logged.</summary>
    LogError,
}
