/*
 * Checks the Animator through its public calls, each test on a fresh GameObject from the blank
 * engine of the base class. The tests cover the parameter store, triggers, state time, timed
 * states and copying. Parameter calls and trigger transitions take effect at once, while state
 * time moves only when Frames runs the host at 1/60 s a frame. Expected times are therefore frame
 * counts divided by 60, multiplied by the animator's speed.
 */
namespace Hordekeep.Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    [Fact]
    public void Parameters_keep_their_values_by_name_and_by_id()
    {
        var a = new GameObject("m").AddComponent<Animator>();
        a.SetFloat("Speed", 2.5f);
        a.SetBool("Grounded", true);
        a.SetInteger("Hat", 3);
        Assert.Equal(2.5f, a.GetFloat("Speed"));
        Assert.Equal(2.5f, a.GetFloat(Animator.StringToHash("Speed")));
        Assert.True(a.GetBool("Grounded"));
        Assert.Equal(3, a.GetInteger("Hat"));
        a.SetFloat(Animator.StringToHash("Speed"), 0f);
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.Equal(0f, a.GetFloat("missing"));
        // Reading "missing" gave 0 and added nothing, and writing Speed by its hash reached the
        // same entry as its name, so the count stays at three.
        Assert.Equal(3, a.parameterCount);
    }

    [Fact]
    public void A_parameter_keeps_its_kind_and_a_mismatch_is_a_warning()
    {
        var warnings = new List<string>();
        Log.MessageLogged += OnLog;
        try
        {
            var a = new GameObject("m").AddComponent<Animator>();
            a.SetFloat("speed", 1f);
            a.SetBool("speed", true);
            a.SetTrigger("speed");
            Assert.Equal(1f, a.GetFloat("speed"));
            Assert.False(a.GetBool("speed"));
            // The two mismatched setters give one warning each. The mismatched GetBool above
            // answers false without a third.
            Assert.Equal(2, warnings.Count);
        }
        finally { Log.MessageLogged -= OnLog; }

        void OnLog(LogLevel type, string message) { if (type == LogLevel.Warning) warnings.Add(message); }
    }

    [Fact]
    public void Triggers_stay_raised_until_reset_consumed_or_taken_by_a_transition()
    {
        var a = new GameObject("m").AddComponent<Animator>();
        a.defaultState = "Idle";
        a.Rebind();
        // No transition listens to "dance", so it stays raised until something lowers it.
        a.SetTrigger("dance");
        Assert.True(a.GetTrigger("dance"));
        a.ResetTrigger("dance");
        Assert.False(a.GetTrigger("dance"));
        a.SetTrigger("dance");
        Assert.True(a.ConsumeTrigger("dance"));
        // The first consume both reports the trigger and lowers it, so the second finds nothing.
        Assert.False(a.ConsumeTrigger("dance"));

        a.AddTriggerTransition("Open", "Opening");
        a.SetTrigger("Open");
        // The transition is taken inside SetTrigger, with no frame run, and uses up the trigger.
        Assert.Equal("Opening", a.currentStateName);
        Assert.False(a.GetTrigger("Open"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Opening"));

        a.SetFloat("Speed", 4f);
        a.SetTrigger("dance");
        a.Rebind();
        Assert.Equal("Idle", a.currentStateName);
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.False(a.GetTrigger("dance"));
    }

    [Fact]
    public void State_time_follows_game_time_and_speed()
    {
        var a = new GameObject("m").AddComponent<Animator>();
        a.Play("Run");
        Frames(60);
        Assert.Equal(1f, a.stateTime, 2);
        a.speed = 2f;
        Frames(30);
        // 30 frames are 0.5 s, which at speed 2 adds 1 to the 1 already reached.
        Assert.Equal(2f, a.stateTime, 2);
        a.Play("Idle", 0, 0.5f);
        Assert.Equal(0.5f, a.stateTime, 3);
    }

    [Fact]
    public void A_timed_state_finishes_once_and_leads_on()
    {
        var a = new GameObject("box").AddComponent<Animator>();
        var finished = new List<string>();
        a.stateFinished += finished.Add;
        a.SetStateLength("Opening", 0.5f, next: "Opened");
        a.SetStateLength("Spin", 0.25f, loop: true);
        a.AddTriggerTransition("Open", "Opening");
        a.SetTrigger("Open");
        Frames(15);
        // 15 frames are 0.25 s, half of the 0.5 s state.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1);
        Assert.Empty(finished);
        // 35 frames in all are about 0.58 s, past the end, so the follow-on state is entered and
        // the event fires once.
        Frames(20);
        Assert.Equal(new[] { "Opening" }, finished);
        Assert.Equal("Opened", a.currentStateName);

        a.Play("Spin");
        Frames(60);
        Assert.Equal(new[] { "Opening" }, finished);
        // One second over a 0.25 s loop is about 4. Normalised time keeps counting past 1 while
        // looping, and a loop raises no finish event. The limit of 3.9 leaves room for rounding.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > 3.9f);
    }

    [Fact]
    public void Copies_own_their_parameters()
    {
        var a = new GameObject("m").AddComponent<Animator>();
        a.SetFloat("Speed", 1f);
        var b = EngineObject.Instantiate(a);
        b.SetFloat("Speed", 7f);
        b.SetBool("New", true);
        Assert.Equal(1f, a.GetFloat("Speed"));
        Assert.False(a.HasParameter("New"));
        Assert.Equal(7f, b.GetFloat("Speed"));
    }
}
