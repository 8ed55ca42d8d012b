/*
 * Collects the world boxes of the ground meshes, then draws a dark textured quad on the highest
 * ground beneath each suitable cube. CollectGrounds has to run before DrawShadows, which draws
 * nothing while the ground list is empty. Both read Meshes and Worlds by the same index, so those
 * lists must stay in step.
 */
using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;
using Transform = Twofold.Runtime.Transform;
using static Twofold.Desktop.Rendering.RenderKit;

namespace Twofold.Desktop.Rendering;

// Contact shadows: a soft square under each free cube, laid on the grounds below it.
sealed partial class WorldRenderer
{
    readonly struct Ground
    {
        public Ground(Vector3 _min, Vector3 _max) { min = _min; max = _max; }
        public readonly Vector3 min;
        public readonly Vector3 max;
    }

    readonly List<Ground> _grounds = new();

    internal void CollectGrounds()
    {
        _grounds.Clear();
        for (var i = 0; i < Meshes.Count; i++)
        {
            var r = Meshes[i];
            if (!r.isGround) continue;
            var w = Worlds[i];
            var c = w.Translation;
            var e = r.mesh == MeshKind.Plane ? BoxExtents.Of(w, new Vector3(r.size.X, 0, r.size.Z)) : BoxExtents.Of(w, r.size);
            _grounds.Add(new Ground(c - e, c + e));
        }
    }

    /// <summary>A soft dark square under each free cube, fading as the cube rises.</summary>
    internal void DrawShadows(in View _view, Transform? _only)
    {
        if (_grounds.Count == 0) return;
        // Rlgl batches vertices, so what is already queued is drawn before the depth mask and
        // culling change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_shadowTex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < Meshes.Count; i++)
        {
            var r = Meshes[i];
            if (!r.castsShadow || r.mesh != MeshKind.Cube || r.color.A < 0.5f) continue;
            if (r.isGround) continue;
            if (_frame.Skips(r.Transform, _only)) continue;
            var w = Worlds[i];
            var e = BoxExtents.Of(w, r.size);
            var lo = MathF.Min(e.X, MathF.Min(e.Y, e.Z));
            var hi = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            // Near-even boxes only: half extents of 0.5, 0.5 and 1.2 give a ratio of 2.4 and cast
            // nothing.
            if (lo <= 1e-4f || hi / lo > 2.2f) continue;
            var c = w.Translation;
            if (!GroundUnder(c, out var top)) continue;
            var height = c.Y - e.Y - top;
            // Cubes resting on other cubes are shaded by them; only the ones near the floor cast here.
            if (height < -0.25f || height > 2f) continue;
            // Squared below, so an opaque cube has alpha 0.5 at rest, 0.125 one unit up and none
            // at two.
            var fade = Math.Clamp(1f - MathF.Max(height, 0f) / 2f, 0f, 1f);
            var alpha = 0.5f * fade * fade * r.color.A;
            if (alpha < 0.01f) continue;
            if (!_view.SeesSphere(new Vector3(c.X, top, c.Z), hi * 2f)) continue;
            // Square shadow turned with the cube's heading.
            var ax = new Vector3(w.M11, 0, w.M13);
            // An X axis that points straight up has no heading on the ground, so the Z axis
            // supplies it.
            if (ax.LengthSquared() < 1e-6f) ax = new Vector3(w.M31, 0, w.M33);
            ax = Vector3.Normalize(ax);
            var az = new Vector3(-ax.Z, 0, ax.X);
            // Half the side, since the corners lie this far either way from the centre: a unit
            // cube gives 0.775 at rest and 1.125 at height 2.
            var size = (e.X + e.Z) * 0.5f * (1.55f + MathF.Max(height, 0f) * 0.35f);
            // Lifted slightly so the quad does not fight the ground's surface for depth.
            var y = top + 0.004f;
            var a = ax * size;
            var b = az * size;
            var o = new Vector3(c.X, y, c.Z);
            Rlgl.Color4ub(0, 0, 0, (byte)(alpha * 255f));
            QuadVertex(o - a - b, 0, 0);
            QuadVertex(o - a + b, 0, 1);
            QuadVertex(o + a + b, 1, 1);
            QuadVertex(o + a - b, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must be drawn while the depth mask and culling are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    bool GroundUnder(Vector3 _p, out float _top)
    {
        _top = float.NegativeInfinity;
        for (var i = 0; i < _grounds.Count; i++)
        {
            var g = _grounds[i];
            if (_p.X < g.min.X || _p.X > g.max.X || _p.Z < g.min.Z || _p.Z > g.max.Z) continue;
            // Grounds whose top is above the point are passed over, with 0.05 of tolerance; the
            // highest of the rest wins.
            if (g.max.Y > _p.Y + 0.05f) continue;
            if (g.max.Y > _top) _top = g.max.Y;
        }
        return !float.IsNegativeInfinity(_top);
    }
}
