namespace Core.Data;

internal static class TunerModels
{
    /// <summary>An explicit JSON null for a list (or null entries in it) reads as nothing rather than as a trap for readers.</summary>
    public static T[] Entries<T>(T?[]? items) where T : class =>
        items is null ? [] : items.Where(i => i is not null).Select(i => i!).ToArray();
}
