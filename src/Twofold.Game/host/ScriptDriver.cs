using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Host;

/// <summary>Feeds a parsed input script to a game, frame by frame, for the host.</summary>
public sealed class ScriptDriver
{
    readonly ScriptQueue _queue;
    readonly Log _log;
    /// <summary>Keys tapped by a script, let go before the frame after the tap.</summary>
    readonly List<(Key key, int frame)> _tapped = new();

    public ScriptDriver(IReadOnlyList<ScriptCommand> _commands, Log _log)
    {
        _queue = new ScriptQueue(_commands);
        this._log = _log;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Told of every command as it is applied (a quit too), so a run's input can be recorded.</summary>
    public Action<ScriptCommand>? applied;

    /// <summary>The commands of the script at the path (none without a path); false with the reason written when it cannot be read.</summary>
    public static bool TryLoad(string? _path, TextWriter _errors, out IReadOnlyList<ScriptCommand> _commands)
    {
        _commands = Array.Empty<ScriptCommand>();
        if (_path == null) return true;
        var script = InputScript.Load(_path);
        if (!script.Ok)
        {
            _errors.WriteLine("twofold: " + script.Error);
            return false;
        }
        _commands = script.Commands;
        return true;
    }

    /// <summary>Applies every command due before the given frame (numbered from 1), up to a quit: nothing after it is run.</summary>
    public void BeforeFrame(Scene _scene, int _frame)
    {
        for (var i = _tapped.Count - 1; i >= 0; i--)
        {
            if (_tapped[i].frame > _frame) continue;
            _scene.Keys.Release(_tapped[i].key);
            _tapped.RemoveAt(i);
        }
        while (!QuitRequested && _queue.TryTakeDue(_frame, out var c))
        {
            Apply(_scene, c!, _frame);
            applied?.Invoke(c!);
        }
    }

    static Key KeyOf(ScriptCommand _c) => KeyNames.TryParse(_c.Name ?? "", out var k) ? k : Key.None;

    internal void Apply(Scene _scene, ScriptCommand _c, int _frame)
    {
        var input = _scene.Input;
        switch (_c.Kind)
        {
            case ScriptCommandKind.Press: input.Press(new Vector2(_c.X, _c.Y)); break;
            case ScriptCommandKind.Move: input.Move(new Vector2(_c.X, _c.Y)); break;
            case ScriptCommandKind.Release: input.Release(new Vector2(_c.X, _c.Y)); break;
            case ScriptCommandKind.KeyBack: input.backPressedThisFrame = true; break;
            case ScriptCommandKind.FocusLost: _scene.SendApplicationFocus(false); break;
            case ScriptCommandKind.FocusGained: _scene.SendApplicationFocus(true); break;
            case ScriptCommandKind.Background: _scene.SendApplicationPause(true); break;
            case ScriptCommandKind.Foreground: _scene.SendApplicationPause(false); break;
            case ScriptCommandKind.Quit: QuitRequested = true; break;
            case ScriptCommandKind.KeyDown: _scene.Keys.Press(KeyOf(_c)); break;
            case ScriptCommandKind.KeyUp: _scene.Keys.Release(KeyOf(_c)); break;
            case ScriptCommandKind.KeyTap:
                var key = KeyOf(_c);
                _scene.Keys.Press(key);
                _tapped.Add((key, _frame + 1));
                break;
            case ScriptCommandKind.Click:
                var button = UIHitTest.FindButtonByName(_scene, _c.Name ?? "");
                if (button == null)
                {
                    _log.Warning("script line " + _c.Line + ": no active button named '" + _c.Name + "' at frame " + _c.Frame);
                    break;
                }
                var at = UILayout.GetCanvasRect(button.Transform).Center;
                input.Press(at);
                input.Release(at);
                break;
        }
    }
}
