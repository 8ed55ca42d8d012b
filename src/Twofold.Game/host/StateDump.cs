using System.Numerics;
using System.Text;
using System.Text.Json;
using Twofold.Runtime;

namespace Twofold.Game.Host;

/// <summary>The game's state as one JSON object, for scripted runs and tests.</summary>
public static class StateDump
{
    public static string ToJson(GameApp _app)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            var scene = _app.Scene;
            var gm = _app.GameManager;
            var spawner = GameContext.Of(scene).CubeSpawner;
            w.WriteStartObject();
            w.WriteNumber("frame", scene.Time.FrameCount);
            w.WriteBoolean("isPlaying", gm.isPlaying);
            w.WriteBoolean("isPause", gm.isPause);
            w.WritePropertyName("timeScale");
            Number(w, scene.Time.timeScale);
            w.WriteNumber("curScore", gm.curScore);
            w.WriteNumber("bestScore", gm.bestScore);
            w.WriteNumber("bombNumber", gm.bombNumber);
            w.WriteNumber("moneyNumber", gm.moneyNumber);
            w.WriteNumber("playTime", gm.playTime);

            var target = gm.DetectTouchScript?.targetCube;
            w.WritePropertyName("targetCube");
            if (target != null && target.ActiveSelf)
            {
                w.WriteStartObject();
                var tc = target.GetComponent<Cube>();
                if (tc != null) w.WriteNumber("value", tc.point); else w.WriteNull("value");
                Vec(w, "position", target.Transform.Position);
                Vec(w, "scale", target.Transform.LocalScale);
                w.WriteEndObject();
            }
            else w.WriteNullValue();

            w.WriteStartArray("cubes");
            if (spawner != null)
                foreach (var c in spawner.existCubes)
                {
                    w.WriteStartObject();
                    w.WriteNumber("value", c.point);
                    w.WriteString("type", c.type.ToString());
                    Vec(w, "position", c.Transform.Position);
                    Vec(w, "rotation", c.Transform.EulerAngles);
                    Vec(w, "scale", c.Transform.LocalScale);
                    w.WriteEndObject();
                }
            w.WriteEndArray();

            w.WriteStartArray("pointExist");
            if (spawner != null) foreach (var p in spawner.PointExist) w.WriteNumberValue(p);
            w.WriteEndArray();

            // What the preview shows: the value the next cube would get if it came now.
            if (spawner != null) w.WriteNumber("nextCube", gm.PeekNextCube());
            else w.WriteNull("nextCube");

            w.WriteStartArray("popups");
            var ui = gm.UiManagerScript;
            if (ui != null)
            {
                foreach (var p in ui.popupList)
                    if (p != null && p.GameObject.ActiveSelf) w.WriteStringValue(p.GetType().Name);
                // The screens laid over them (leaderboard, statistics) too, after them: closed, they add nothing.
                foreach (var p in ui.overlayList)
                    if (p != null && p.GameObject.ActiveSelf) w.WriteStringValue(p.GetType().Name);
                // The question about sharing play data, over the home screen the first time.
                if (ui.consentPopup is { } consent && consent.GameObject.ActiveSelf) w.WriteStringValue(nameof(ConsentPopup));
            }
            w.WriteEndArray();
            w.WriteString("toast", ui?.ToastMessage);

            w.WriteString("scoreText", ui?.scoreText?.Text);
            w.WriteString("bestScoreText", ui?.bestScoreText?.Text);
            // Only runs with a leaderboard service have the key: the dumps of every other run stay as they were.
            if (gm.LeaderboardManager?.online is { } online) Online(w, online, scene.Store.GetString(GameConstant.keyScoreToPost, ""));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    static void Online(Utf8JsonWriter _w, OnlineGameServices _online, string _waiting)
    {
        _w.WriteStartObject("online");
        _w.WriteBoolean("enabled", true);
        _w.WriteBoolean("signedIn", _online.SignedIn);
        _w.WriteString("displayName", _online.DisplayName);
        if (_waiting.Length == 0) _w.WriteNull("scoreToPost");
        else if (GameConstant.TryParseLong(_waiting, out var score)) _w.WriteNumber("scoreToPost", score);
        else _w.WriteString("scoreToPost", _waiting);
        _w.WriteEndObject();
    }

    /// <summary>
    /// Always three elements in X, Y, Z order: (1, NaN, 2) becomes [1, null, 2], so the indexes
    /// hold.
    /// </summary>
    static void Vec(Utf8JsonWriter _w, string _name, Vector3 _v)
    {
        _w.WriteStartArray(_name);
        Number(_w, _v.X);
        Number(_w, _v.Y);
        Number(_w, _v.Z);
        _w.WriteEndArray();
    }

    /// <summary>JSON has no NaN or infinities, and the dump must never throw: such a number is written as null.</summary>
    static void Number(Utf8JsonWriter _w, float _f)
    {
        if (float.IsFinite(_f)) _w.WriteNumberValue(_f);
        else _w.WriteNullValue();
    }
}
