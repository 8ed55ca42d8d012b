using System.Numerics;
using Raylib_cs;
using Color = Twofold.Runtime.Color;
using TfColor = Twofold.Runtime.Color;
using static Twofold.Desktop.Rendering.RenderKit;

namespace Twofold.Desktop.Rendering;

// Cubes that share a mesh, drawn in one instanced call per mesh, and the shards of the effects.
sealed partial class WorldRenderer
{
    /// <summary>Cubes of one mesh, drawn in a single instanced call; each carries its colour in its matrix.</summary>
    sealed class InstanceBatch
    {
        public Mesh mesh;
        public Matrix4x4[] models = new Matrix4x4[16];
        public float[] distances = new float[16];
        public int count;
    }

    readonly Dictionary<int, InstanceBatch> _batches = new();
    readonly List<InstanceBatch> _filledBatches = new();
    readonly InstanceBatch _shards = new();
    const int _maxBatches = 512;

    /// <summary>Queues a cube of a shared mesh; every cube of one mesh goes in one draw, whatever its colour.</summary>
    void AddInstance(int _meshKey, Mesh _mesh, Color _color, in Matrix4x4 _model)
    {
        if (!_batches.TryGetValue(_meshKey, out var batch))
        {
            if (_batches.Count >= _maxBatches) _batches.Clear();
            batch = new InstanceBatch { mesh = _mesh };
            _batches[_meshKey] = batch;
        }
        if (batch.count == 0) _filledBatches.Add(batch);
        Queue(batch, _color, _model);
    }

    void Queue(InstanceBatch _batch, Color _color, in Matrix4x4 _model)
    {
        if (_batch.count == _batch.models.Length)
        {
            Array.Resize(ref _batch.models, _batch.count * 2);
            Array.Resize(ref _batch.distances, _batch.count * 2);
        }
        _batch.distances[_batch.count] = Vector3.DistanceSquared(_model.Translation, _lodEye);
        _batch.models[_batch.count++] = InstanceMatrix(_model, ToRl(_color));
    }

    /// <summary>The matrix as the instanced shader reads it: GL's order, the colour in the row an affine matrix leaves free.</summary>
    internal static Matrix4x4 InstanceMatrix(in Matrix4x4 _model, Raylib_cs.Color _color)
    {
        var m = _model;
        // The same bytes-to-float the material's colour goes through.
        m.M14 = _color.R / 255f;
        m.M24 = _color.G / 255f;
        m.M34 = _color.B / 255f;
        m.M44 = _color.A / 255f;
        return Matrix4x4.Transpose(m);
    }

    void FlushBatches()
    {
        for (var i = 0; i < _filledBatches.Count; i++) Flush(_filledBatches[i]);
        _filledBatches.Clear();
    }

    unsafe void Flush(InstanceBatch _batch)
    {
        if (_batch.count == 0) return;
        // Near first: what a near cube hides is never shaded.
        Array.Sort(_batch.distances, _batch.models, 0, _batch.count);
        fixed (Matrix4x4* m = _batch.models) Raylib.DrawMeshInstanced(_batch.mesh, _instancedMaterial, m, _batch.count);
        _batch.count = 0;
    }

    /// <summary>A plain unit cube of an effect, lit; the shards of a frame go in one draw at <see cref="FlushShards"/>.</summary>
    internal void DrawShard(in Matrix4x4 _model, TfColor _color)
    {
        if (_instancedValid) Queue(_shards, _color, _model);
        else DrawLit(_flatCube, _model, _color);
    }

    internal void FlushShards() => Flush(_shards);
}
