using System.Numerics;
using Hordekeep.Engine;

namespace Game.Level;

/// <summary>
/// What the spikes' two animation states show: shown, the spikes stand up and their killing trigger is
/// on; hidden, they lie flat and the plate flashes red in the last second before they come up.
/// </summary>
public class SpikesView : MonoBehaviour
{
    public const string ShownState = "Shown";
    public const string HiddenState = "Hidden";

    public Animator? animator;
    public SpikesTrap? trap;
    public Transform? spikes;
    public Collider? damage;
    public MeshRenderer? plate;
    public float warningTime = 1f;

    private Color _plate;
    private string _state = "";
    private float _inState;


    protected override void Start()
    {
        if (plate is not null) _plate = plate.material.color;
    }

    public bool IsShown => _state == ShownState;

    /// <summary>Makes the trap's two triggers switch the animator between the two states.</summary>
    public static void Wire(Animator animator)
    {
        animator.AddTriggerTransition(SpikesTrap.HideTrigger, HiddenState);
        animator.AddTriggerTransition(SpikesTrap.ShowTrigger, ShownState);
    }

    protected override void Update()
    {
        if (animator is null) return;
        var state = animator.currentStateName;
        if (!ReferenceEquals(state, _state) && state != _state)
        {
            _state = state;
            _inState = 0f;
            if (damage is not null) damage.enabled = IsShown;
        }
        _inState += Time.deltaTime;

        if (spikes is not null)
        {
            float target = IsShown ? 0f : -0.9f;
            var p = spikes.localPosition;
            p.Y = Mathf.MoveTowards(p.Y, target, 6f * Time.deltaTime);
            spikes.localPosition = p;
        }
        if (plate is not null && trap is not null)
        {
            float left = trap.hidingTime - _inState;
            bool warn = !IsShown && left < warningTime && ((int)(left * 8f) & 1) == 0;
            plate.material.color = warn ? Color.Html("#EF4444") : _plate;
        }
    }
}
