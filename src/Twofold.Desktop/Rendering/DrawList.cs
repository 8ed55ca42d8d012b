using System.Numerics;
using Twofold.Runtime;
using Twofold.Runtime.UI;
using Transform = Twofold.Runtime.Transform;

namespace Twofold.Desktop.Rendering;

/// <summary>What one frame draws, gathered from the scene once and read by every part of the renderer.</summary>
sealed class DrawList
{
    public readonly List<MeshRenderer> meshes = new();
    /// <summary>World matrix of each of <see cref="meshes"/>, made once a frame for all the passes that read it.</summary>
    public readonly List<Matrix4x4> meshWorlds = new();
    public readonly List<TextLabel3D> labels = new();
    /// <summary>World matrix of each of <see cref="labels"/>.</summary>
    public readonly List<Matrix4x4> labelWorlds = new();
    public readonly List<ParticleEffect> worldEffects = new();
    public readonly List<ParticleEffect> canvasEffects = new();
    public readonly List<Canvas> canvases = new();
    public readonly List<ModelView> modelViews = new();
    readonly List<Transform> _subjects = new();

    /// <summary>Letterbox of the frame being drawn.</summary>
    public Letterbox box;
    /// <summary>Framebuffer pixels per window pixel (1 unless the platform scales the window).</summary>
    public Vector2 pixelRatio = Vector2.One;

    public void Gather(Scene _scene)
    {
        meshes.Clear();
        meshWorlds.Clear();
        labels.Clear();
        labelWorlds.Clear();
        worldEffects.Clear();
        canvasEffects.Clear();
        canvases.Clear();
        modelViews.Clear();
        _subjects.Clear();
        var all = _scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case MeshRenderer m:
                    meshes.Add(m);
                    meshWorlds.Add(m.Transform.LocalToWorldMatrix);
                    break;
                case TextLabel3D l:
                    if (string.IsNullOrEmpty(l.text)) break;
                    labels.Add(l);
                    labelWorlds.Add(l.Transform.LocalToWorldMatrix);
                    break;
                case ParticleEffect p: (p.onCanvas ? canvasEffects : worldEffects).Add(p); break;
                case ModelView mv:
                    modelViews.Add(mv);
                    if (mv.subject != null) _subjects.Add(mv.subject.Transform);
                    break;
            }
        }
        UILayout.CollectCanvases(_scene, canvases);
    }

    /// <summary>True when the object sits in the subtree shown by a model view (not drawn by the main camera).</summary>
    public bool UnderSubject(Transform _t)
    {
        if (_subjects.Count == 0) return false;
        for (var p = _t; p != null; p = p.Parent)
            for (var i = 0; i < _subjects.Count; i++)
                if (ReferenceEquals(_subjects[i], p)) return true;
        return false;
    }

    /// <summary>
    /// Whether a pass leaves this object out: drawing one model view (<paramref name="_only"/>) keeps only what
    /// is under it; drawing the world leaves out what the model views show.
    /// </summary>
    public bool Skips(Transform _t, Transform? _only) => _only != null ? !IsUnder(_t, _only) : UnderSubject(_t);

    public static bool IsUnder(Transform _t, Transform _root)
    {
        for (var p = _t; p != null; p = p.Parent)
            if (ReferenceEquals(p, _root)) return true;
        return false;
    }
}
