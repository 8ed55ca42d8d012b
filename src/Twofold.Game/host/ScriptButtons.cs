using System.Text;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Host;

/// <summary>
/// The buttons a script's "click NAME" can press, read from the game's own scene so that the help
/// never names a button the game no longer has.
/// </summary>
public static class ScriptButtons
{
    /// <summary>The buttons one screen shows, in the order the scene made them.</summary>
    public sealed record Group(string Screen, IReadOnlyList<string> Names);

    /// <summary>
    /// Every button that does something when clicked, grouped by its screen: a popup by its class name
    /// (as the state dump's "popups" names it), anything else by the path of the object holding it.
    /// A button without a listener (a popup's backdrop, which only swallows presses) is left out.
    /// </summary>
    public static IReadOnlyList<Group> Of(Scene _scene)
    {
        ArgumentNullException.ThrowIfNull(_scene);
        var groups = new List<(string screen, List<string> names)>();
        var all = _scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not Button b || b.onClick.ListenerCount == 0) continue;
            var screen = ScreenOf(b.Transform);
            var group = groups.FindIndex(_g => _g.screen == screen);
            if (group < 0)
            {
                groups.Add((screen, new List<string>()));
                group = groups.Count - 1;
            }
            if (!groups[group].names.Contains(b.GameObject.Name)) groups[group].names.Add(b.GameObject.Name);
        }
        return groups.ConvertAll(_g => new Group(_g.screen, _g.names));
    }

    /// <summary>The buttons of a fresh game, built in memory: nothing is read from or written to a data folder.</summary>
    public static IReadOnlyList<Group> OfNewGame()
    {
        using var app = GameApp.Create(new SceneServices(), new GameSceneOptions { adsEnabled = false, analyticsAvailable = false });
        return Of(app.Scene);
    }

    /// <summary>The buttons of the card after a watched best game, which has a scene of its own.</summary>
    public static IReadOnlyList<Group> OfReplayEndCard()
    {
        using var scene = new Scene(new SceneServices());
        GameScene.BuildReplayEndCard(scene, 0, 2);
        return Of(scene);
    }

    /// <summary>The groups as the help shows them: one line a screen, its name then its buttons.</summary>
    public static string Describe(IReadOnlyList<Group> _groups)
    {
        ArgumentNullException.ThrowIfNull(_groups);
        var width = 0;
        foreach (var g in _groups) width = Math.Max(width, g.Screen.Length);
        var text = new StringBuilder("Buttons for \"FRAME click NAME\", by the screen that shows them:");
        foreach (var g in _groups)
            text.Append('\n').Append("  ").Append(g.Screen.PadRight(width + 2)).AppendJoin(' ', g.Names);
        return text.ToString();
    }

    static string ScreenOf(Transform _button)
    {
        for (var t = _button.Parent; t != null; t = t.Parent)
        {
            var popup = t.GameObject.GetComponent<PopupBase>();
            if (popup != null) return popup.GetType().Name;
        }
        var path = new List<string>();
        for (var t = _button.Parent; t != null; t = t.Parent) path.Insert(0, t.GameObject.Name);
        return path.Count == 0 ? "(scene)" : string.Join('/', path);
    }
}
