namespace Core.Data;

/// <summary>The passive-coins interval, kept under "PassiveGame".</summary>
[Serializable]
public class PassiveGameSaveModel
{
    public JsonDateTime startTime;
    public JsonDateTime endTime;
}
