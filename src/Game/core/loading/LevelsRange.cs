namespace Core.Data;

/// <summary>Indices <see cref="x"/> to <see cref="y"/> of the level list, both included: the endless loop.</summary>
public record struct LevelsRange(int x, int y);
