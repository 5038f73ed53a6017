namespace Core.Data;

/// <summary>Physics layer numbers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Slave = 7;
}
