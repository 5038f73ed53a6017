namespace Game.Level;

/// <summary>A level content file that cannot be built; the message names the file and the object.</summary>
public sealed class LevelSceneException : Exception
{
    public LevelSceneException(string message, Exception? inner = null) : base(message, inner) { }
}
