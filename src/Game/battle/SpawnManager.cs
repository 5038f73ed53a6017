using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>A level tool: lays copies of a template on a grid of whole-number points.</summary>
public class SpawnManager : MonoBehaviour
{
    public GameObject? template;
    public int gridWidth;
    public int gridHeight;

    protected override void Start()
    {
        if (template is null || gridWidth <= 0 || gridHeight <= 0) return;
        for (int i = 0; i < gridWidth; i++)
        for (int j = 0; j < gridHeight; j++)
            Instantiate(template, new Vector3(i, 0f, j), Quaternion.Identity);
    }
}
