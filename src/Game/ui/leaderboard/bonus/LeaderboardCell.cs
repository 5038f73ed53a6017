/*
 * Copies one leader's name and coin count into two text fields, skipping a field that is not set.
 */
using System.Globalization;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Bonus.UI;

/// <summary>One row of the live ranking: the leader's name and coins.</summary>
public class LeaderboardCell : MonoBehaviour
{
    public Text? characterName;
    public Text? coinsCount;

    public void SetData(CharacterData data)
    {
        if (characterName is not null)
        {
            // Set before the text, so markup inside a name is drawn as plain characters.
            characterName.richText = false;
            characterName.text = data.Character.characterName;
        }
        if (coinsCount is not null) coinsCount.text = data.CoinsCount.ToString(CultureInfo.InvariantCulture);
    }
}
