/*
 * Checks when coroutines start, resume and stop as the scene is stepped by hand at a fixed
 * sixtieth of a second. Routines are started on a small component whose update callback each test
 * can set, and they record the frame number on which they resume. Stepping is the only thing that
 * moves time here, so the expected frame numbers are exact and do not depend on the speed of the
 * machine.
 */
using System.Collections;

namespace Twofold.Runtime.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    const float _frame = 1f / 60f;
    readonly Scene _scene = new();
    readonly Owner _owner;

    public RoutineTests() { _owner = _scene.CreateObject("owner").AddComponent<Owner>(); }
    public void Dispose() => _scene.Dispose();

    sealed class Owner : Component
    {
        /// <summary>
        /// Lets a test run code inside the update phase of a frame; while it is null, Update does
        /// nothing.
        /// </summary>
        public Action? onUpdate;
        public override void Update() => onUpdate?.Invoke();
    }

    /// <summary>Yields the given wait once and records the frame it resumed on.</summary>
    IEnumerator WaitOnce(object? _wait, List<int> _resumed)
    {
        yield return _wait;
        _resumed.Add(_scene.Time.FrameCount);
    }

    /// <summary>
    /// Steps first and tests afterwards, so at least one frame runs. Returns the frame number on
    /// which the condition became true, or -1 after _max steps, which makes an equality check fail
    /// instead of looping forever.
    /// </summary>
    int StepUntil(Func<bool> _done, int _max = 600)
    {
        for (var i = 0; i < _max; i++)
        {
            _scene.Step(_frame);
            if (_done()) return _scene.Time.FrameCount;
        }
        return -1;
    }

    /// <summary>
    /// The cases are names, turned into wait objects by Wait; whatever it doesn't recognise, "null"
    /// included, becomes a plain null yield.
    /// </summary>
    public static TheoryData<string> NextFrameWaits => new() { "seconds 0", "realtime 0", "null" };

    static object? Wait(string _kind) => _kind switch
    {
        "seconds 0" => new WaitForSeconds(0f),
        "realtime 0" => new WaitForSecondsRealtime(0f),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(NextFrameWaits))]
    public void A_wait_of_zero_resumes_on_the_next_frame_never_the_same_one(string _kind)
    {
        var resumed = new List<int>();
        _owner.onUpdate = () =>
        {
            // Starting from inside Update on frame 2 is the hard case: a zero wait is already
            // over, yet the routine must not resume later in that same frame. The only entry
            // allowed is 3.
            if (_scene.Time.FrameCount == 2) _owner.StartCoroutine(WaitOnce(Wait(_kind), resumed));
        };
        StepUntil(() => resumed.Count > 0, 10);
        Assert.Equal([3], resumed);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_as_soon_as_it_is_started()
    {
        var log = new List<string>();
        IEnumerator Body() { log.Add("before"); yield return null; log.Add("after"); }
        _owner.StartCoroutine(Body());
        // No step has run, so "before" can only come from StartCoroutine itself.
        Assert.Equal(["before"], log);
    }

    [Fact]
    public void Half_a_second_of_scaled_time_is_thirty_frames()
    {
        var resumed = new List<int>();
        _owner.StartCoroutine(WaitOnce(new WaitForSeconds(0.5f), resumed));
        // The routine starts before the first step, and 30 steps of 1/60 s make 0.5 s.
        Assert.Equal(30, StepUntil(() => resumed.Count > 0));
    }

    [Fact]
    public void With_a_time_scale_of_zero_a_real_time_wait_ends_and_a_scaled_wait_stands_still_until_time_runs_again()
    {
        var scaled = new List<int>();
        var real = new List<int>();
        _scene.Time.timeScale = 0f;
        _owner.StartCoroutine(WaitOnce(new WaitForSeconds(0.5f), scaled));
        _owner.StartCoroutine(WaitOnce(new WaitForSecondsRealtime(0.5f), real));

        // 120 steps are 2 s of real time: the real-time wait ends on frame 30, while scaled time
        // has not moved at all.
        for (var i = 0; i < 120; i++) _scene.Step(_frame);
        Assert.Equal([30], real);
        Assert.Empty(scaled);

        _scene.Time.timeScale = 1f;
        // The scaled wait still needs its full half second: 120 frozen frames plus 30 running ones
        // give 150.
        Assert.Equal(150, StepUntil(() => scaled.Count > 0));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("parent deactivated")]
    [InlineData("destroyed")]
    public void A_routine_stops_for_good_when_its_owner_is_switched_off(string _how)
    {
        var parent = _scene.CreateObject("parent");
        var owner = _scene.CreateObject("o", parent.Transform).AddComponent<Owner>();
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        owner.StartCoroutine(Forever());
        _scene.Step(_frame);
        // This is 2: one tick from the start and one from the step.
        var before = ticks;

        switch (_how)
        {
            case "disabled": owner.Enabled = false; break;
            case "deactivated": owner.GameObject.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            default: _scene.Destroy(owner.GameObject); break;
        }
        _scene.Step(_frame);
        // Switching everything back on must not revive the routine. The destroyed object is not
        // activated again, but its component is still enabled and must stay quiet too.
        owner.Enabled = true;
        if (_how != "destroyed") { owner.GameObject.SetActive(true); parent.SetActive(true); }
        for (var i = 0; i < 5; i++) _scene.Step(_frame);

        Assert.Equal(before, ticks);
        // An unchanged tick count alone could hide a suspended routine; a count of zero shows that
        // it was dropped.
        Assert.Equal(0, _scene.Routines.Count);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_owner_s_other_routines_running()
    {
        var a = 0;
        var b = 0;
        IEnumerator Ticking(Action _tick) { while (true) { _tick(); yield return null; } }
        var first = _owner.StartCoroutine(Ticking(() => a++));
        _owner.StartCoroutine(Ticking(() => b++));

        _owner.StopCoroutine(first);
        for (var i = 0; i < 3; i++) _scene.Step(_frame);

        Assert.True(first.IsDone);
        // Ticking runs once on start, so the stopped routine stays at 1 and the other reaches 1 +
        // 3 = 4. Stopping also counts as done.
        Assert.Equal(1, a);
        Assert.Equal(4, b);
    }
}
