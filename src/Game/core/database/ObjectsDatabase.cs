namespace Core.Data;

/// <summary>A list of model templates: the skin models or the hats.</summary>
public sealed class ObjectsDatabase : DataAsset
{
    public List<ModelTemplate> Opjects = new();

    public ObjectsDatabase(string name) : base(name) { }
}
