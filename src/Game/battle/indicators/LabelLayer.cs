using System.Collections;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Level;

/// <summary>
/// The overlay canvas on which the overhead labels of leaders and castles are drawn. The level's screen builder
/// makes it and puts it on the level's <see cref="Game.Battle.BattleHost.labels"/>, where the labels find it.
/// At the end of every frame, once every label has followed its owner, it lays them out together.
/// </summary>
public class LabelLayer : MonoBehaviour
{
    public Transform Root => transform;

    protected override void Start() => StartCoroutine(LayOut());

    private static IEnumerator LayOut()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            LabelSpacing.Layout();
        }
    }
}
