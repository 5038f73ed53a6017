using System.Numerics;
using Hordekeep.Engine;

namespace Game.Island;

/// <summary>
/// The ship's voyage as an animation: while the animator plays "Swim" the ship follows its route out to
/// sea and back to the pier; when the state runs out the animator tells the ship. Docked, it rocks on
/// the water and shows the characters aboard on its deck.
/// </summary>
public class ShipVoyage : MonoBehaviour
{
    public Animator? animator;
    public Ship? ship;
    /// <summary>The voyage, from the pier round and back to it.</summary>
    public IslandPath? route;
    public float voyageSeconds = 6f;
    /// <summary>Figures on the deck, shown one per character aboard.</summary>
    public GameObject[] passengers = Array.Empty<GameObject>();

    private Vector3 _dock;
    private Quaternion _dockRotation;
    private int _shownPassengers = -1;

    protected override void Start()
    {
        _dock = transform.position;
        _dockRotation = transform.rotation;
        animator ??= GetComponent<Animator>();
        ship ??= GetComponent<Ship>();
        animator?.SetStateLength(Ship.SwimTrigger, voyageSeconds, next: "Idle");
    }

    protected override void LateUpdate()
    {
        float rock = MathF.Sin(Time.time * 1.7f) * 0.08f;
        if (animator is not null && route is not null && animator.IsInState(Ship.SwimTrigger) && route.Length > 0f)
        {
            float t = Math.Clamp(animator.stateTime / voyageSeconds, 0f, 1f);
            // Slow out of the pier and into it, full speed at sea.
            float eased = t * t * (3f - 2f * t);
            route.Evaluate(eased * route.Length, out var position, out var forward);
            transform.position = position + new Vector3(0f, rock, 0f);
            transform.rotation = Mathf.LookRotation(forward, Vector3.UnitY);
        }
        else
        {
            transform.position = _dock + new Vector3(0f, rock, 0f);
            transform.rotation = _dockRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rock * 0.3f);
        }

        int aboard = ship is null ? 0 : Math.Min(ship.botsCollected, passengers.Length);
        if (aboard == _shownPassengers) return;
        _shownPassengers = aboard;
        for (int i = 0; i < passengers.Length; i++) passengers[i].SetActive(i < aboard);
    }
}
