/*
 * Shows the given leaders in the order they arrive, without sorting, and keeps its rows between
 * calls.
 */
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Bonus.UI;

/// <summary>The money bonus level's live ranking: one row per leader, most coins first.</summary>
public class Leaderboard : MonoBehaviour
{
    public LeaderboardCell? rowTemplate;
    public readonly List<LeaderboardCell> leaderboardCells = new();

    public void SetData(IReadOnlyList<CharacterData> data)
    {
        // Only missing rows are created: with 3 rows and 5 leaders, two are added. Without a
        // template none are.
        while (leaderboardCells.Count < data.Count && rowTemplate is not null)
        {
            var row = Instantiate(rowTemplate, transform);
            row.gameObject.SetActive(true);
            leaderboardCells.Add(row);
        }
        for (int k = 0; k < data.Count && k < leaderboardCells.Count; k++) leaderboardCells[k].SetData(data[k]);
    }
}
