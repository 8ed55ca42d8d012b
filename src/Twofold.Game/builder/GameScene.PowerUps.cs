using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;

namespace Twofold.Game.Builder;

public static partial class GameScene
{
    static readonly Color _bombColor = Color.FromHex("#3A3D55");
    static readonly Color _fuseColor = Color.FromHex("#C8A46B");
    static readonly Color _sparkColor = Color.FromHex("#FFB627");
    static readonly Color _magicMark = Color.FromHex("#7B2CBF");
    static readonly Color _burstOrange = Color.FromHex("#FF7A1A");
    static readonly Color _brightGreen = Color.FromHex("#3DDC97");
    static readonly Color _rayColor = new(1f, 0.95f, 0.7f, 0.6f);

    /// <summary>Side of the bomb's box before scale: at its full scale of 5 it is a unit across, a little smaller than a cube.</summary>
    const float _bombSize = 0.2f;
    /// <summary>The bomb pops in from half its size.</summary>
    const float _bombStartScale = 2.5f;
    const float _magicStartScale = 0.6f;

    /// <summary>The bomb and magic cube with their effects, the HUD buttons that spend and offer them, and the two reward screens.</summary>
    static partial void BuildPowerUps(Scene _scene, GameManager _gm, UIManager _ui, Transform _canvas);

    static partial void BuildPowerUps(Scene _scene, GameManager _gm, UIManager _ui, Transform _canvas)
    {
        var bombFx = new ObjectTemplate("BombFx", _s => BuildBurst(_s, "BombFx", true));
        var magicFx = new ObjectTemplate("MagicFx", _s => BuildBurst(_s, "MagicFx", false));
        _gm.bombTemplate = new ObjectTemplate("Bomb", _s => BuildBombTemplate(_s, bombFx));
        _gm.moneyTemplate = new ObjectTemplate("MagicCube", _s => BuildMagicTemplate(_s, magicFx));

        BuildItemButtons(_scene, _ui);
        _ui.popupList[UIManager.newCubePopupIndex] = BuildNewCubePopup(_scene, _canvas);
        _ui.popupList[UIManager.itemPopupIndex] = BuildItemOffer(_scene, _canvas);
    }

    // Power-ups on the board ---------------------------------------------------------------------

    static GameObject BuildBombTemplate(Scene _scene, ObjectTemplate _fx)
    {
        var go = BombLook(_scene, "Bomb", null, _bombSize);
        go.SetActive(false);
        go.Transform.LocalScale = new Vector3(_bombStartScale);
        var body = AddShotBody(go, _bombSize);
        var bomb = go.AddComponent<Bomb>();
        bomb.explosiveFx = _fx;
        bomb.rid = body;
        return go;
    }

    static GameObject BuildMagicTemplate(Scene _scene, ObjectTemplate _fx)
    {
        var go = MagicLook(_scene, "MagicCube", null);
        go.SetActive(false);
        go.Transform.LocalScale = new Vector3(_magicStartScale);
        var body = AddShotBody(go, 1f);
        var magic = go.AddComponent<MoneyCube>();
        magic.explosiveFx = _fx;
        magic.rid = body;
        return go;
    }

    /// <summary>A round black bomb with a fuse and a glowing spark, <paramref name="_size"/> across.</summary>
    static GameObject BombLook(Scene _scene, string _name, Transform? _parent, float _size)
    {
        var go = _scene.CreateObject(_name, _parent);
        var body = go.AddComponent<MeshRenderer>();
        body.mesh = MeshKind.Sphere;
        body.size = new Vector3(_size);
        body.color = _bombColor;

        GameObject Part(string _part, MeshKind _mesh, Vector3 _at, Vector3 _partSize, Color _color)
        {
            var p = _scene.CreateObject(_part, go.Transform);
            p.Transform.LocalPosition = _at * _size;
            var r = p.AddComponent<MeshRenderer>();
            r.mesh = _mesh;
            r.size = _partSize * _size;
            r.color = _color;
            r.castsShadow = false;
            return p;
        }
        Part("Cap", MeshKind.Cylinder, new Vector3(0, 0.47f, 0), new Vector3(0.3f, 0.14f, 0.3f), Color.FromHex("#4A4E69"));
        var fuse = Part("Fuse", MeshKind.Cylinder, new Vector3(0.05f, 0.6f, 0), new Vector3(0.07f, 0.22f, 0.07f), _fuseColor);
        fuse.Transform.LocalEulerAngles = new Vector3(0, 0, -20);
        Part("Spark", MeshKind.Sphere, new Vector3(0.1f, 0.73f, 0), new Vector3(0.14f), _sparkColor);
        Part("Shine", MeshKind.Sphere, new Vector3(-0.2f, 0.2f, -0.3f), new Vector3(0.16f), new Color(1, 1, 1, 0.35f));
        return go;
    }

    /// <summary>A gold cube with a purple "?" on every face.</summary>
    static GameObject MagicLook(Scene _scene, string _name, Transform? _parent)
    {
        var go = _scene.CreateObject(_name, _parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.bevel = 0.12f;
        renderer.color = Palette.gold;
        foreach (var face in AddFaceLabels(_scene, go.Transform))
        {
            face.text = "?";
            face.color = _magicMark;
            face.fontSize = 0.7f;
        }
        return go;
    }

    /// <summary>
    /// A pooled burst: the root lands below the floor (power-ups place it there), so the effect itself sits
    /// on a child raised back above the board.
    /// </summary>
    static GameObject BuildBurst(Scene _scene, string _name, bool _bomb)
    {
        var go = _scene.CreateObject(_name);
        go.SetActive(false);
        var hide = go.AddComponent<AutoHide>();
        hide.time = _bomb ? 1.4f : 1.1f;
        hide.myPool = GameNames.fxPool;

        ParticleEffect Effect(string _part, EffectKind _kind, float _duration, int _count, float _radius, Color _color)
        {
            var p = _scene.CreateObject(_part, go.Transform);
            // Root at y -1.2 with scale 2: this puts the effect half a unit above the floor.
            p.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
            var fx = p.AddComponent<ParticleEffect>();
            fx.kind = _kind;
            fx.duration = _duration;
            fx.particleCount = _count;
            fx.radius = _radius;
            fx.color = _color;
            return fx;
        }
        if (_bomb)
        {
            Effect("Blast", EffectKind.Explosion, 1.3f, 34, 2.4f, _burstOrange);
        }
        else
        {
            Effect("Sparkle", EffectKind.Sparkle, 1.0f, 30, 1.5f, Palette.gold);
            Effect("Ring", EffectKind.Ring, 0.8f, 1, 1.8f, Palette.gold);
        }
        return go;
    }

    // Head-up display ----------------------------------------------------------------------------

    static void BuildItemButtons(Scene _scene, UIManager _ui)
    {
        var hud = _ui.Transform;
        // The icons already shown in the upper right become the buttons that spend an item.
        void Spend(string _icon, Action _onClick)
        {
            var icon = hud.Find(_icon);
            if (icon == null) return;
            icon.GameObject.AddComponent<Button>().onClick.AddListener(_onClick);
        }
        Spend("BombIcon", _ui.UsingBomb);
        Spend("MoneyIcon", _ui.UsingMoney);

        // A "+" badge on each icon's lower left corner opens the offer; it is drawn, and pressed, over the icon.
        void Add(string _name, float _y, Action _onClick)
        {
            var b = UiBuild.ButtonNode(_scene, _name, hud, new Vector2(1, 1), new Vector2(-150, _y), new Vector2(64, 64), "circle", _green, _onClick);
            UiBuild.Picture(_scene, "Plus", b.Transform, UiBuild.center, Vector2.Zero, new Vector2(46, 46), "plus", Color.white).raycastTarget = false;
        }
        Add("AddBombButton", -175, _ui.OnClickAddBomb);
        Add("AddMoneyButton", -335, _ui.OnClickAddMoney);
    }

    // Screens ------------------------------------------------------------------------------------

    /// <summary>A solid panel: the 3D views draw on it, and the board behind should not show through them.</summary>
    static void Opaque(PopupBase _p)
    {
        var panel = _p.content!.GameObject.GetComponent<Image>()!;
        panel.color = panel.color.WithAlpha(1f);
    }

    /// <summary>A stage far below the board for a screen's 3D view, and the canvas node that shows it.</summary>
    static GameObject Stage(Scene _scene, string _name, float _depth, Transform _content, Vector2 _at, Vector2 _size, Vector3 _cameraOffset, out ModelView _view)
    {
        var stage = _scene.CreateObject(_name);
        stage.Transform.Position = new Vector3(0, _depth, 0);
        stage.SetActive(false);
        var node = UiBuild.Node(_scene, _name + "View", _content, UiBuild.center, _at, _size);
        _view = node.AddComponent<ModelView>();
        _view.subject = stage;
        _view.cameraOffset = _cameraOffset;
        _view.fieldOfView = 36f;
        return stage;
    }

    /// <summary>Soft gold rays that turn behind a reward.</summary>
    static GameObject Sunburst(Scene _scene, string _name, Transform _parent, Vector3 _at, float _radius)
    {
        var go = _scene.CreateObject(_name, _parent);
        go.Transform.LocalPosition = _at;
        var rays = _scene.CreateObject("Rays", go.Transform);
        rays.AddComponent<RealTimeSpin>().degreesPerSecond = new Vector3(0, 0, 25);
        const int count = 16;
        for (var i = 0; i < count; i++)
        {
            var ray = _scene.CreateObject("Ray" + i, rays.Transform);
            var length = _radius * (i % 2 == 0 ? 1f : 0.72f);
            var angle = i * MathF.PI * 2 / count;
            ray.Transform.LocalPosition = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0) * (length * 0.5f);
            ray.Transform.LocalEulerAngles = new Vector3(0, 0, -i * 360f / count);
            var r = ray.AddComponent<MeshRenderer>();
            r.size = new Vector3(_radius * 0.07f, length, 0.01f);
            r.color = _rayColor;
            r.bevel = 0;
            r.castsShadow = false;
        }
        var glow = _scene.CreateObject("Glow", go.Transform);
        glow.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var g = glow.AddComponent<MeshRenderer>();
        g.mesh = MeshKind.Cylinder;
        g.size = new Vector3(_radius * 1.1f, 0.01f, _radius * 1.1f);
        g.color = new Color(1f, 0.88f, 0.5f, 0.4f);
        g.castsShadow = false;
        return go;
    }

    /// <summary>A count in the 3D view, with a small "x" before it that grows with it.</summary>
    static TextLabel3D CountLabel(Scene _scene, string _name, Transform _parent, Vector3 _at, float _fontSize)
    {
        var go = _scene.CreateObject(_name, _parent);
        go.Transform.LocalPosition = _at;
        var label = go.AddComponent<TextLabel3D>();
        label.fontSize = _fontSize;
        label.maxWidth = _fontSize * 2f;
        var x = _scene.CreateObject("Times", go.Transform);
        x.Transform.LocalPosition = new Vector3(-_fontSize * 0.62f, -_fontSize * 0.06f, 0);
        var times = x.AddComponent<TextLabel3D>();
        times.text = "x";
        times.fontSize = _fontSize * 0.6f;
        times.color = new Color(1, 1, 1, 0.8f);
        return label;
    }

    /// <summary>The bomb and the magic cube, each turning slowly on a holder at the same spot; bomb first, as the item ids go.</summary>
    static GameObject[] SpinningPowerUps(Scene _scene, Transform _stage, Vector3 _at, string _bombName, string _magicName)
    {
        GameObject Holder(string _name, Func<Transform, GameObject> _model)
        {
            var holder = _scene.CreateObject(_name, _stage);
            holder.Transform.LocalPosition = _at;
            _model(holder.Transform).AddComponent<RealTimeSpin>().degreesPerSecond = new Vector3(0, 70, 0);
            return holder;
        }
        return new[]
        {
            Holder(_bombName, _h => BombLook(_scene, "BombModel", _h, 0.95f)),
            Holder(_magicName, _h =>
            {
                var m = MagicLook(_scene, "MagicModel", _h);
                m.Transform.LocalScale = new Vector3(0.78f);
                m.Transform.LocalEulerAngles = new Vector3(-15, 30, 0);
                return m;
            }),
        };
    }

    static CreateNewCubePopup BuildNewCubePopup(Scene _scene, Transform _canvas)
    {
        var p = PopupShell<CreateNewCubePopup>(_scene, _canvas, "CreateNewCubePopup", new Vector2(940, 1380));
        Opaque(p);
        PopIn(p);
        var c = p.content!;
        // Below the HUD's score, best and item buttons, which stay readable behind the backdrop.
        c.LocalPosition = new Vector3(0, -130, 0);

        // Cube above, reward below, both seen by the screen's own camera.
        var stage = Stage(_scene, "NewCubeStage", -600, c, new Vector2(0, 120), new Vector2(940, 900), new Vector3(0, 0, -6.6f), out _);
        p.camObj = stage;
        var cube = BuildDisplayCube(_scene, "NewCube", stage.Transform);
        cube.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
        cube.Transform.LocalEulerAngles = new Vector3(-18, 32, 0);
        p.cube = cube.Transform;

        var rewardAt = new Vector3(-0.45f, -1.05f, 0);
        p.rewardFx = Sunburst(_scene, "RewardFx", stage.Transform, rewardAt + new Vector3(0, 0, 0.8f), 1.15f).Transform;

        var rewards = SpinningPowerUps(_scene, stage.Transform, rewardAt, "BombReward", "MagicReward");
        p.rewardObjs = new Transform?[] { rewards[0].Transform, rewards[1].Transform };
        p.rewardNumberText = CountLabel(_scene, "RewardNumber", stage.Transform, new Vector3(0.85f, -1.05f, -0.2f), 0.75f);

        p.cubeCreatedText = UiBuild.Text(_scene, "CubeCreatedText", c, UiBuild.top, new Vector2(0, -110), new Vector2(860, 120), "New Cube!", 96, Color.white);
        p.cubeCreatedText.outline = true;
        p.yourRewardText = UiBuild.Text(_scene, "YourRewardText", c, UiBuild.center, new Vector2(0, 105), new Vector2(700, 80), "Your Reward", 58, Color.white);

        var videoAt = new Vector2(0, -420);
        var videoSize = new Vector2(600, 160);
        var x2 = LabelledButton(_scene, "RewardVideoButton", c, videoAt, videoSize, "video", "x2 Free", _green, p.OnClickVideo, 64);
        p.x2Button = x2.Transform;
        p.x2RewardText = x2.Transform.Find("Text")!.GameObject.GetComponent<Label>();

        var no = UiBuild.ButtonNode(_scene, "NoThanksButton", c, UiBuild.center, new Vector2(0, -585), new Vector2(420, 110), "panel", new Color(1, 1, 1, 0.12f), p.OnClickNoThanks);
        no.GetComponent<Image>()!.cornerRadius = 55f;
        var noText = UiBuild.Text(_scene, "Text", no.Transform, UiBuild.center, Vector2.Zero, new Vector2(400, 110), "No, thanks", 46, new Color(1, 1, 1, 0.85f));
        p.noButton = no.Transform;
        // Without a video to double it, this button is the way to the reward, and says so where the video button would be.
        var skin = no.GameObject.AddComponent<ButtonSkin>();
        skin.image = no.GetComponent<Image>();
        skin.label = noText;
        skin.looks = new[]
        {
            new ButtonLook(new Color(1, 1, 1, 0.12f), "No, thanks", new Color(1, 1, 1, 0.85f), new Vector2(0, -585), new Vector2(420, 110), 1f, 46),
            new ButtonLook(_green, "Collect", Color.white, videoAt, videoSize, 1f, 60),
        };
        skin.pick = () => p.VideoOffered ? 0 : 1;
        return p;
    }

    static WatchAdsGetItemPopup BuildItemOffer(Scene _scene, Transform _canvas)
    {
        var p = PopupShell<WatchAdsGetItemPopup>(_scene, _canvas, "WatchAdsGetItemPopup", new Vector2(880, 1200));
        Opaque(p);
        PopIn(p);
        var c = p.content!;

        UiBuild.Text(_scene, "Header", c, UiBuild.top, new Vector2(0, -110), new Vector2(700, 110), "Free Power-Up", 80, Palette.gold).outline = true;
        var close = UiBuild.ButtonNode(_scene, "OfferCloseButton", c, new Vector2(1, 1), new Vector2(-80, -80), new Vector2(100, 100), "circle", new Color(1, 1, 1, 0.14f), p.Close);
        UiBuild.Picture(_scene, "Mark", close.Transform, UiBuild.center, Vector2.Zero, new Vector2(56, 56), "close", Color.white).raycastTarget = false;

        var stage = Stage(_scene, "OfferStage", -700, c, new Vector2(0, 150), new Vector2(840, 560), new Vector3(0, 0, -6f), out _);
        p.cam = stage;
        var itemAt = new Vector3(-0.45f, 0, 0);
        p.itemFx = Sunburst(_scene, "ItemFx", stage.Transform, itemAt + new Vector3(0, 0, 0.8f), 1.15f);
        p.itemFx.Transform.LocalScale = Vector3.Zero;

        p.itemObj = SpinningPowerUps(_scene, stage.Transform, itemAt, "BombItem", "MagicItem");
        p.textNumber = CountLabel(_scene, "ItemNumber", stage.Transform, new Vector3(0.85f, 0, -0.2f), 0.75f);

        p.descriptionText = UiBuild.Text(_scene, "DescriptionText", c, UiBuild.center, new Vector2(0, -230), new Vector2(800, 190), "", 54, Color.white);
        // The item's name is tagged plain green; on the navy panel it is drawn in the game's brighter green.
        p.descriptionText.runColor = _c => _c.G > 0.3f && _c.R < 0.1f && _c.B < 0.1f ? _brightGreen : _c;
        p.noVideoText = UiBuild.Text(_scene, "NoVideoText", c, UiBuild.center, new Vector2(0, 100), new Vector2(780, 300),
            "No video right now.\nPlease try again later.", 56, new Color(1, 1, 1, 0.85f)).GameObject;
        p.noVideoText.SetActive(false);

        var video = LabelledButton(_scene, "OfferVideoButton", c, new Vector2(0, -440), new Vector2(600, 160), "video", "Get it free", _green, p.OnClickContinue);
        p.videoTrans = video.Transform;
        // With no video to show, the button looks off and says why: a press has nothing to play.
        var skin = video.GameObject.AddComponent<ButtonSkin>();
        skin.image = video.GetComponent<Image>();
        skin.label = video.Transform.Find("Text")!.GameObject.GetComponent<Label>();
        skin.icon = video.Transform.Find("Icon")!.GameObject.GetComponent<Image>();
        skin.looks = new[]
        {
            new ButtonLook(_green, "Get it free", Color.white, new Vector2(0, -440), new Vector2(600, 160)),
            new ButtonLook(_grey, "No video", new Color(1, 1, 1, 0.7f), new Vector2(0, -440), new Vector2(600, 160), 0.45f),
        };
        var noVideo = p.noVideoText;
        skin.pick = () => noVideo.ActiveSelf ? 1 : 0;
        return p;
    }
}
