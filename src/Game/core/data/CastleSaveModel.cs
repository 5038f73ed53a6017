namespace Core.Data;

/// <summary>A money castle's purchase state and current production interval, kept under its object name.</summary>
[Serializable]
public class CastleSaveModel
{
    public JsonDateTime EndTime;
    public JsonDateTime StartTime;
    public bool Purchased;
}
