using System.Numerics;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Game.CastleMenu;

/// <summary>
/// Keeps the castle menu's walkers going back and forth between two groups of ground spots, and its birds
/// between two groups of air spots, for as long as the scene is open.
/// </summary>
public class CastlesMenuPoints : MonoBehaviour
{
    public List<Transform> firstPoints = new();
    public List<Transform> secondPoints = new();
    public List<Transform> startBirdPoints = new();
    public List<Transform> oppositeBirdPoints = new();
    public List<CastleMenuBot> bots = new();
    public List<CastleMenuBird> birds = new();

    protected override void Start()
    {
        foreach (var bot in bots)
        {
            if (firstPoints.Count == 0) break;
            var b = bot;
            b.OnEndMove += reverse => b.SetDestination(Pick(reverse ? firstPoints : secondPoints, firstPoints));
            b.SetDestination(Pick(firstPoints, firstPoints));
        }
        foreach (var bird in birds)
        {
            if (startBirdPoints.Count == 0) break;
            var b = bird;
            b.OnEndMove += reverse => b.SetDestination(Pick(reverse ? startBirdPoints : oppositeBirdPoints, startBirdPoints));
            b.SetDestination(Pick(startBirdPoints, startBirdPoints));
        }
    }

    // An empty second group keeps the walker in the first one.
    private static Vector3 Pick(List<Transform> points, List<Transform> fallback)
    {
        var list = points.Count > 0 ? points : fallback;
        return list[Random.Range(0, list.Count)].position;
    }
}
