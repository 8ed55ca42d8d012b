/*
 * Makes one callback throw in a running game and checks what the game does about it. Arrange
 * builds the failing component for the named callback and returns it with its object's path; the
 * theory then steps until a fault is counted and checks the log, the component, the stored board,
 * the toast and further play. The callback name ties these together: it selects the case in
 * Arrange, tells Thrower where to fail and appears word for word in the expected log line. The
 * last test covers the default handling, where the exception comes out of the frame step instead.
 */
using System.Collections;
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Tests;

/// <summary>A component whose callback throws, in a player's game: the game goes on, the board is kept.</summary>
public sealed class ComponentFaultTests
{
    /// <summary>Throws from the one callback it is told to.</summary>
    sealed class Thrower : Component
    {
        /// <summary>
        /// Must match one of the names tested below exactly; any other value, such as the empty
        /// default, makes a component that never throws.
        /// </summary>
        public string when = "";

        protected override void Start()
        {
            switch (when)
            {
                case "Start": Boom(); break;
                case "routine": StartCoroutine(Later()); break;
                // Start only sets the tween up; the throw comes from the tween's own callback, yet
                // it must be charged to this component.
                case "tween OnStart": Scene.Tweens.ScaleTo(Transform, new Vector3(2f), 0.2f).OnStart(Boom); break;
                case "tween OnComplete": Scene.Tweens.ScaleTo(Transform, new Vector3(2f), 0.2f).OnComplete(Boom); break;
            }
        }

        public override void Update()
        {
            if (when == "Update") Boom();
        }

        public override void OnCollisionEnter(Collision _collision)
        {
            if (when == "OnCollisionEnter") Boom();
        }

        public override void OnTriggerEnter(Collider _other)
        {
            if (when == "OnTriggerEnter") Boom();
        }

        /// <summary>
        /// Waits before failing, so the exception comes when the routine is resumed in a later
        /// frame and not from inside Start.
        /// </summary>
        IEnumerator Later()
        {
            yield return new WaitForSeconds(0.1f);
            Boom();
        }

        static void Boom() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Set in from the side and far walls, so that a box dropped here lands on the floor without
    /// touching either.
    /// </summary>
    static readonly Vector3 _farCorner = new(BoardLayout.innerHalfWidth - 0.7f, 0.5f, BoardLayout.farZ - 0.9f);

    /// <summary>Makes the failing component for a kind of callback; returns it and the path of its object.</summary>
    static (Component component, string path) Arrange(TestGame _game, string _callback)
    {
        var scene = _game.Scene;
        switch (_callback)
        {
            case "OnCollisionEnter":
            {
                // A box of its own dropped in a far corner, clear of the cubes and the end zone.
                var box = scene.CreateObject("Dropped", _farCorner + new Vector3(0, 2f, 0));
                box.AddComponent<Rigidbody>();
                box.AddComponent<BoxCollider>();
                return (box.AddComponent(new Thrower { when = _callback }), "Dropped");
            }
            case "OnTriggerEnter":
            {
                var zone = scene.CreateObject("Zone", _farCorner);
                zone.AddComponent<BoxCollider>().IsTrigger = true;
                // The thrower sits on the trigger zone and not on the falling box, so the fault
                // has to name "Zone" as its path.
                var thrower = zone.AddComponent(new Thrower { when = _callback });
                var box = scene.CreateObject("Dropped", _farCorner + new Vector3(0, 2f, 0));
                box.AddComponent<Rigidbody>();
                box.AddComponent<BoxCollider>();
                return (thrower, "Zone");
            }
            case "click":
            {
                // Its own handler would open the settings and pause the game: only the failing one is left.
                var button = UIHitTest.FindButtonByName(scene, "SettingsButton")!;
                // The order matters: the listeners are cleared, the throwing one is added, and
                // only then is the button clicked. The fault can therefore already be counted when
                // Arrange returns.
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
                _game.Click("SettingsButton");
                return (button, "Canvas/HUD/SettingsButton");
            }
            default:
            {
                // The parent gives the object a path of two parts, which shows that the log holds
                // the whole path and not just the object's name.
                var parent = scene.CreateObject("Props");
                var go = scene.CreateObject("Thrower", parent.Transform);
                return (go.AddComponent(new Thrower { when = _callback }), "Props/Thrower");
            }
        }
    }

    [Theory]
    [InlineData("Start", nameof(Thrower))]
    [InlineData("Update", nameof(Thrower))]
    [InlineData("OnCollisionEnter", nameof(Thrower))]
    [InlineData("OnTriggerEnter", nameof(Thrower))]
    [InlineData("routine", nameof(Thrower))]
    [InlineData("tween OnStart", nameof(Thrower))]
    [InlineData("tween OnComplete", nameof(Thrower))]
    [InlineData("click", nameof(Button))]
    public void AThrowingCallback_IsLogged_ItsComponentSwitchedOff_TheBoardSaved_AndTheGameGoesOn(string _callback, string _type)
    {
        // Contain has to be asked for here; a TestGame made without it lets the exception through,
        // as the last test shows.
        using var game = new TestGame(_faults: FaultHandling.Contain);
        game.Shoot();
        game.Frames(30);
        var prefs = Path.Combine(game.dataDir, "prefs.json");
        // A stored board is recognised by its text starting with "(". There must be none yet, or
        // finding one later would not show that the fault caused the save. The file itself may not
        // exist at this point.
        Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains("\"savegame\": \"(", StringComparison.Ordinal), "the board was saved before the fault");

        var (component, path) = Arrange(game, _callback);
        Assert.True(game.RunUntil(() => game.Scene.Faults.Count > 0, 300), "nothing threw");
        // A component still switched on would throw from Update again in these frames and push the
        // count above 1.
        game.Frames(5);

        Assert.Equal(1, game.Scene.Faults.Count);
        var line = $"Component failed: {_callback} of {_type} on '{path}' threw InvalidOperationException: boom; it is switched off";
        Assert.True(game.Scene.Log.Contains(LogLevel.Error, line), "no log line: " + line);
        // For the click case this is the Button itself, since Arrange returns the component whose
        // listener threw.
        Assert.False(component.Enabled);
        // Read from the file and not from the running store, so the board must really have reached
        // the disk.
        Assert.Contains("\"savegame\": \"(", File.ReadAllText(prefs), StringComparison.Ordinal);
        Assert.Equal(GameTexts.componentFailed, game.app.GameManager.UiManagerScript!.ToastMessage);

        // Play goes on: cube after cube comes and can be shot.
        Assert.True(game.Gm.isPlaying);
        // Nothing but the two shots steps the game from here to the last check, so the count rises
        // by more than 60 only if frames keep running through them.
        var frame = game.Scene.Time.FrameCount;
        game.Shoot(540, 420);
        game.Shoot(540, 660);
        Assert.True(game.Scene.Time.FrameCount > frame + 60);
    }

    [Fact]
    public void InATestScene_TheExceptionStillReachesTheTest()
    {
        using var game = new TestGame();
        game.Frames(40);
        game.Scene.CreateObject("Thrower").AddComponent(new Thrower { when = "Update" });
        // One frame is enough, because Update throws in the first frame the component takes part
        // in. The fault count stays 0 since nothing was contained.
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => game.Frames(1)).Message);
        Assert.Equal(0, game.Scene.Faults.Count);
    }
}
