using System.Text;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game;

/// <summary>
/// The buttons a script's "click NAME" can press, read from the game's own scene so that the help
/// never names a button the game no longer has.
/// </summary>
public static class ScriptButtons
{
    /// <summary>The buttons one screen shows, in the order the scene made them.</summary>
    public sealed record Group(string screen, IReadOnlyList<string> names);

    /// <summary>
    /// Every button that does something when clicked, grouped by its screen: a popup by its class name
    /// (as the state dump's "popups" names it), anything else by the path of the object holding it.
    /// A button without a listener (a popup's backdrop, which only swallows presses) is left out.
    /// </summary>
    public static IReadOnlyList<Group> Of(Scene _scene)
    {
        ArgumentNullException.ThrowIfNull(_scene);
        var groups = new List<(string screen, List<string> names)>();
        var all = _scene.allComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not Button b || b.onClick.listenerCount == 0) continue;
            var screen = ScreenOf(b.transform);
            var group = groups.FindIndex(g => g.screen == screen);
            if (group < 0)
            {
                groups.Add((screen, new List<string>()));
                group = groups.Count - 1;
            }
            if (!groups[group].names.Contains(b.gameObject.name)) groups[group].names.Add(b.gameObject.name);
        }
        return groups.ConvertAll(g => new Group(g.screen, g.names));
    }

    /// <summary>The buttons of a fresh game, built in memory: nothing is read from or written to a data folder.</summary>
    public static IReadOnlyList<Group> OfNewGame()
    {
        using var app = GameApp.Create(new SceneServices(), new GameSceneOptions { adsEnabled = false, analyticsAvailable = false });
        return Of(app.scene);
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
        foreach (var g in _groups) width = Math.Max(width, g.screen.Length);
        var text = new StringBuilder("Buttons for \"FRAME click NAME\", by the screen that shows them:");
        foreach (var g in _groups)
            text.Append('\n').Append("  ").Append(g.screen.PadRight(width + 2)).AppendJoin(' ', g.names);
        return text.ToString();
    }

    static string ScreenOf(Transform _button)
    {
        for (var t = _button.parent; t != null; t = t.parent)
        {
            var popup = t.gameObject.GetComponent<PopupBase>();
            if (popup != null) return popup.GetType().Name;
        }
        var path = new List<string>();
        for (var t = _button.parent; t != null; t = t.parent) path.Insert(0, t.gameObject.name);
        return path.Count == 0 ? "(scene)" : string.Join('/', path);
    }
}
