using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// Authored content held by name (models, castle stats, items). Its name is its identity in the
/// progress store, read through <c>GetID()</c>.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset(string name) => this.name = name;
}
