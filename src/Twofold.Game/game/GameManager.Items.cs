using System.Globalization;
using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Game;

public sealed partial class GameManager
{
    /// <summary>Grants (or, with -1, spends) bombs; the count is stored at once and its label shows it now and again when it punches.</summary>
    public void AddBombItem(int _num)
    {
        bombNumber = AddCount(bombNumber, _num);
        // The daily game's items stay in it: none carried in, none carried out.
        if (_daily == null)
        {
            Store.SetInt(GameConstant.keyItemBomb, bombNumber);
            Store.Save();
        }
        var label = screens?.BombNumberText;
        if (label == null) return;
        label.Text = CountText(bombNumber);
        PunchCount(label, 1.0f, () => label.Text = CountText(bombNumber));
    }

    /// <summary>Grants (or spends) magic cubes; the label keeps its old number until its punch starts half a second later.</summary>
    public void AddMoneyItem(int _num)
    {
        moneyNumber = AddCount(moneyNumber, _num);
        if (_daily == null)
        {
            Store.SetInt(GameConstant.keyItemMoney, moneyNumber);
            Store.Save();
        }
        var label = screens?.MoneyNumberText;
        if (label == null) return;
        PunchCount(label, 0.5f, () => label.Text = CountText(moneyNumber));
    }

    void PunchCount(Label _label, float _time, Action _onStart)
    {
        var t = _label.Transform;
        var tweens = Scene.Tweens;
        tweens.PunchScale(t, new Vector3(0.2f), _time, 10, 1f).SetDelay(_time).OnStart(_onStart)
            .OnComplete(() =>
            {
                // Punches that overlap each start from wherever the other left the label; the last one home puts it back to size.
                if (!tweens.IsTweening(t)) t.LocalScale = Vector3.One;
            });
    }

    /// <summary>Held at the ends of the 32-bit range: a store edited to the top count does not wrap.</summary>
    static int AddCount(int _count, int _num) => (int)Math.Clamp((long)_count + _num, int.MinValue, int.MaxValue);

    static string CountText(int _n) => _n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Spends a bomb and puts it at the launch point in place of whatever waits there, ready to aim at once.</summary>
    public void SpawnBomb() => SpawnPowerUp(bombTemplate!, 5f, ItemKind.Bomb, () => AddBombItem(-1));

    /// <summary>Spends a magic cube and puts it at the launch point in place of whatever waits there.</summary>
    public void SpawnMoney() => SpawnPowerUp(moneyTemplate!, 1.1f, ItemKind.MagicCube, () => AddMoneyItem(-1));

    void SpawnPowerUp(ObjectTemplate _template, float _scale, ItemKind _kind, Action _spend)
    {
        _spend();
        itemSpent.Invoke(_kind);
        // The countdown stops: the next numbered cube comes only after this one is shot.
        _isSpawnedNextCube = true;

        var touch = launchTouch;
        // Whatever waited is lost, not given back.
        if (touch?.TargetCube != null)
        {
            var waiting = touch.TargetCube;
            touch.TargetCube = null;
            waiting.SetActive(false);
        }

        _heldPowerUp = null;
        // Used right after a shot, it would land on the cube still leaving the launch point and go off there.
        if (LaunchPointTaken())
        {
            _heldPowerUp = _template;
            _heldScale = _scale;
            _heldFor = 0f;
            return;
        }
        PlacePowerUp(_template, _scale);
    }

    void PlacePowerUp(ObjectTemplate _template, float _scale)
    {
        var touch = launchTouch;
        var go = Scene.Pools.Spawn(GameNames.cubePool, _template, startPos!.Position, Quaternion.Identity);
        Await(go);
        dirObj?.GameObject.SetActive(true);
        Scene.Tweens.ScaleTo(go.Transform, new Vector3(_scale), 0.3f).SetEase(Ease.OutBounce);
        if (dirObj != null) dirObj.Position = go.Transform.Position;
        cubeWaiting.Invoke(go);
        if (touch != null) touch.IsBusy = false;
    }
}
