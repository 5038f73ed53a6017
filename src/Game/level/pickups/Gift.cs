/*
 * Records that the player's crowd touched the box, then destroys it; GameplayManager.Win later
 * reads that flag to decide the contents.
 */
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>The level's gift box: taken once by the player's crowd; what is inside is decided on a win.</summary>
public class Gift : MonoBehaviour
{
    public GameObject? confetti;

    protected override void OnTriggerEnter(Collider other)
    {
        // A follower stands for its leader, in formation or not; a touch by a rival's crowd leaves
        // the box in place.
        var leader = other.GetComponent<Character>() ?? other.GetComponent<Slave>()?.GetCharacter();
        if (!BattleHost.IsPlayersLeader(leader)) return;
        if (AudioManager.Instance is { } audio) audio.PlaySound(GameSounds.Gift);
        if (confetti is not null)
        {
            var burst = Instantiate(confetti, transform.position, transform.rotation);
            burst.SetActive(true);
            burst.GetComponent<ParticleSystem>()?.Play();
        }
        leader!.battle!.counts.gifts++;
        // The flag must be set during play, since Win checks it once.
        if (GameplayManager.Instance is { } level) level.giftCollected = true;
        gameObject.SetActive(false);
        Destroy(gameObject);
    }
}
