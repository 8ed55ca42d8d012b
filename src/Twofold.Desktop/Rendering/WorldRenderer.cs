using System.Numerics;
using Raylib_cs;
using Twofold.Runtime;
using Color = Twofold.Runtime.Color;
using Transform = Twofold.Runtime.Transform;
using TfColor = Twofold.Runtime.Color;
using static Twofold.Desktop.Rendering.RenderKit;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// The 3D world: lit meshes (instanced where cubes share a mesh and a colour), see-through meshes and the
/// contact shadows. Owns the lit shaders, the meshes it builds and the shadow texture.
/// </summary>
sealed partial class WorldRenderer
{
    readonly DrawList _frame;

    public WorldRenderer(DrawList _frame) { this._frame = _frame; }

    List<MeshRenderer> Meshes => _frame.meshes;
    List<Matrix4x4> Worlds => _frame.meshWorlds;
    Vector2 PixelRatio => _frame.pixelRatio;

    /// <summary>Opaque meshes drawn last frame, for checks and the frame report.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>The plain unit cube, for the shards of effects.</summary>
    internal Mesh FlatCube => _flatCube;

    /// <summary>A perspective view in the game's left-handed world.</summary>
    internal readonly struct View
    {
        public View(Vector3 _position, Quaternion _rotation, float _fov, float _aspect, float _near, float _far)
        {
            position = _position;
            rotation = _rotation;
            fov = _fov;
            aspect = _aspect;
            near = _near;
            far = _far;
            var m = Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
            Matrix4x4.Invert(m, out matrix);
            tanHalf = MathF.Tan(_fov * MathF.PI / 360f);
        }

        public readonly Vector3 position;
        public readonly Quaternion rotation;
        public readonly float fov;
        public readonly float aspect;
        public readonly float near;
        public readonly float far;
        /// <summary>World to camera space (x right, y up, z forward).</summary>
        public readonly Matrix4x4 matrix;
        public readonly float tanHalf;

        public Vector3 Right => Vector3.Transform(Vector3.UnitX, rotation);
        public Vector3 Up => Vector3.Transform(Vector3.UnitY, rotation);

        /// <summary>Sphere against the view frustum, generously.</summary>
        public bool SeesSphere(Vector3 _center, float _radius)
        {
            var p = Vector3.Transform(_center, matrix);
            if (p.Z + _radius < near || p.Z - _radius > far) return false;
            var tx = tanHalf * aspect;
            if (MathF.Abs(p.X) - _radius * MathF.Sqrt(1 + tx * tx) > p.Z * tx) return false;
            if (MathF.Abs(p.Y) - _radius * MathF.Sqrt(1 + tanHalf * tanHalf) > p.Z * tanHalf) return false;
            return true;
        }
    }

    static readonly Vector3 _lightDir = Vector3.Normalize(new Vector3(-0.4f, 1.0f, -0.6f));
    static readonly Vector3 _lightColor = new Vector3(1.0f, 0.97f, 0.92f) * 0.64f;
    static readonly Vector3 _skyAmbient = new(0.44f, 0.47f, 0.55f);
    static readonly Vector3 _groundAmbient = new(0.24f, 0.22f, 0.22f);

    Shader _lit, _litInstanced;
    Material _litMaterial, _instancedMaterial;
    bool _litValid, _instancedValid;
    LitUniforms _litUniforms, _instancedUniforms;
    int _patternLoc = -1;

    /// <summary>Where the lighting uniforms sit in one of the two lit shaders (plain and instanced).</summary>
    readonly struct LitUniforms
    {
        readonly int _lightDir, _lightColor, _sky, _ground, _viewPos, _fogColor, _fogRange;

        public LitUniforms(Shader _shader)
        {
            _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
            _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _sky = Raylib.GetShaderLocation(_shader, "skyColor");
            _ground = Raylib.GetShaderLocation(_shader, "groundColor");
            _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        }

        public void Set(Shader _shader, Vector3 _viewPosition, Vector3 _fog, Vector2 _fogRange)
        {
            Raylib.SetShaderValue(_shader, _lightDir, WorldRenderer._lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColor, WorldRenderer._lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _sky, _skyAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ground, _groundAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _viewPos, _viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogColor, _fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, this._fogRange, _fogRange, ShaderUniformDataType.Vec2);
        }
    }
    Mesh _flatCube, _sphere, _plane, _cylinder;
    (MeshRenderer renderer, Matrix4x4 world)[] _transparent = new (MeshRenderer, Matrix4x4)[16];
    float[] _transparentKeys = new float[16];
    int _transparentCount;
    readonly List<int> _bigBoxes = new();

    /// <summary>Screen pixels of one world unit at distance 1, and the eye, of the view being drawn.</summary>
    float _lodPixelsPerUnit = 500f;
    Vector3 _lodEye;
    Texture2D _shadowTex;

    /// <summary>Makes the shaders, meshes and the shadow texture; needs a window. A software rasteriser gets the cheaper shaders.</summary>
    public void Load(bool _software)
    {
        // A software rasteriser pays for every operation on every pixel: there the light is worked out per vertex.
        _lit = _software
            ? Raylib.LoadShaderFromMemory(Shaders.litVertexPerVertex, Shaders.litFragmentPerVertex)
            : Raylib.LoadShaderFromMemory(Shaders.litVertex, Shaders.litFragment);
        _litValid = Raylib.IsShaderValid(_lit) && _lit.Id != Rlgl.GetShaderIdDefault();
        _litMaterial = Raylib.LoadMaterialDefault();
        if (_litValid)
        {
            _litMaterial.Shader = _lit;
            _litUniforms = new LitUniforms(_lit);
            _patternLoc = Raylib.GetShaderLocation(_lit, "pattern");
        }
        _litInstanced = _software
            ? Raylib.LoadShaderFromMemory(Shaders.litInstancedVertexPerVertex, Shaders.litInstancedFragmentPerVertex)
            : Raylib.LoadShaderFromMemory(Shaders.litInstancedVertex, Shaders.litInstancedFragment);
        _instancedValid = _litValid && Raylib.IsShaderValid(_litInstanced) && _litInstanced.Id != Rlgl.GetShaderIdDefault();
        if (_instancedValid)
        {
            unsafe
            {
                _litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_litInstanced, "instanceTransform");
            }
            _instancedMaterial = Raylib.LoadMaterialDefault();
            _instancedMaterial.Shader = _litInstanced;
            _instancedUniforms = new LitUniforms(_litInstanced);
        }
        _flatCube = Raylib.GenMeshCube(1, 1, 1);
        _shards.mesh = _flatCube;
        _sphere = Raylib.GenMeshSphere(0.5f, 20, 28);
        _plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 32);
        _shadowTex = MakeTexture(SdfImage.Rasterize(64, _p => Sdf.SoftAlpha(Sdf.RoundedBox(_p, new Vector2(0.30f), 0.16f), 0.2f)), false);
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_shadowTex);
        foreach (var m in _roundedCubes.Values) Raylib.UnloadMesh(m);
        foreach (var m in _sizedBoxes.Values) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(_flatCube);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_plane);
        Raylib.UnloadMesh(_cylinder);
        // The material's shader is ours; unload it alone, then the maps.
        unsafe
        {
            Raylib.MemFree(_litMaterial.Maps);
            if (_instancedValid) Raylib.MemFree(_instancedMaterial.Maps);
        }
        if (_instancedValid) Raylib.UnloadShader(_litInstanced);
        if (_litValid) Raylib.UnloadShader(_lit);
    }

    /// <summary>Sets the projection and the view for a window rectangle (window pixels, y down).</summary>
    internal void Begin3D(in View _view, float _x, float _y, float _w, float _h, bool _toTexture = false, int _textureHeight = 0)
    {
        Rlgl.DrawRenderBatchActive();
        int vx, vy, vw, vh;
        if (_toTexture)
        {
            vx = (int)_x; vy = (int)_y; vw = (int)_w; vh = (int)_h;
            Rlgl.Viewport(vx, _textureHeight - vy - vh, vw, vh);
        }
        else
        {
            vx = (int)MathF.Round(_x * PixelRatio.X);
            vy = (int)MathF.Round(_y * PixelRatio.Y);
            vw = Math.Max(1, (int)MathF.Round(_w * PixelRatio.X));
            vh = Math.Max(1, (int)MathF.Round(_h * PixelRatio.Y));
            Rlgl.Viewport(vx, Raylib.GetRenderHeight() - vy - vh, vw, vh);
        }
        _lodPixelsPerUnit = vh / (2f * _view.tanHalf);
        _lodEye = _view.position;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var top = _view.near * _view.tanHalf;
        var right = top * _view.aspect;
        Rlgl.Frustum(-right, right, -top, top, _view.near, _view.far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Camera space looks down +z; OpenGL's looks down -z. Flipping z here is what keeps +x on the right.
        var gl = _view.matrix * Matrix4x4.CreateScale(1, 1, -1);
        Rlgl.MultMatrixf(Matrix4x4.Transpose(gl));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The flip mirrors the winding: the faces we see are GL's back faces.
        Rlgl.SetCullFace(0);
    }

    internal void End3D(bool _toTexture = false, int _textureWidth = 0, int _textureHeight = 0)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (_toTexture) Rlgl.Viewport(0, 0, _textureWidth, _textureHeight);
        else Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    internal void SetLighting(in View _view, TfColor _fog, float _fogNear, float _fogFar)
    {
        if (!_litValid) return;
        var fog = Rgb(_fog);
        var range = new Vector2(_fogNear, _fogFar);
        _litUniforms.Set(_lit, _view.position, fog, range);
        if (_instancedValid) _instancedUniforms.Set(_litInstanced, _view.position, fog, range);
    }

    /// <summary>The same lighting as the shader, on the CPU, for flat things laid on lit faces (labels).</summary>
    internal static float LightAt(Vector3 _normal)
    {
        var ndl = Vector3.Dot(_normal, _lightDir);
        var diffuse = Math.Clamp((ndl + 0.3f) / 1.3f, 0f, 1f);
        var ambient = Vector3.Lerp(_groundAmbient, _skyAmbient, _normal.Y * 0.5f + 0.5f);
        var l = ambient + diffuse * _lightColor;
        return (l.X + l.Y + l.Z) / 3f;
    }

    /// <summary>Draws the opaque meshes; <paramref name="_only"/> limits it to one subtree (a model view).</summary>
    internal void DrawMeshes(in View _view, Transform? _only)
    {
        _transparentCount = 0;
        var n = 0;
        for (var i = 0; i < Meshes.Count; i++)
        {
            var r = Meshes[i];
            if (_frame.Skips(r.Transform, _only)) continue;
            if (r.color.A <= 0.002f) continue;
            var world = Worlds[i];
            var center = world.Translation;
            var ext = BoxExtents.Of(world, r.size);
            if (!_view.SeesSphere(center, ext.Length())) continue;
            if (r.color.A < 0.999f)
            {
                if (_transparentCount == _transparent.Length)
                {
                    Array.Resize(ref _transparent, _transparentCount * 2);
                    Array.Resize(ref _transparentKeys, _transparentCount * 2);
                }
                // Negative distance: the farthest sorts first.
                _transparentKeys[_transparentCount] = -Vector3.Distance(center, _view.position);
                _transparent[_transparentCount++] = (r, world);
                continue;
            }
            // Big boxes (floor, walls) go last, so the depth test spares the pixels the cubes cover.
            if (ext.LengthSquared() > 4f) _bigBoxes.Add(i);
            else DrawMeshRenderer(r, world, r.color, true);
            n++;
        }
        FlushBatches();
        for (var i = 0; i < _bigBoxes.Count; i++)
        {
            var r = Meshes[_bigBoxes[i]];
            // The floor gets its tiles in the same pass: no extra layer to fill.
            var tiled = r.isGround;
            if (tiled) SetPattern(1f);
            DrawMeshRenderer(r, Worlds[_bigBoxes[i]], r.color);
            if (tiled) SetPattern(0f);
        }
        _bigBoxes.Clear();
        DrawnMeshes = n;
    }

    void SetPattern(float _strength)
    {
        if (_patternLoc >= 0) Raylib.SetShaderValue(_lit, _patternLoc, _strength, ShaderUniformDataType.Float);
    }

    internal void DrawTransparent(in View _view)
    {
        if (_transparentCount == 0) return;
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _transparentCount; i++)
        {
            var (r, world) = _transparent[i];
            DrawMeshRenderer(r, world, r.color);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Array.Clear(_transparent, 0, _transparentCount);
        _transparentCount = 0;
    }

    void DrawMeshRenderer(MeshRenderer _r, in Matrix4x4 _world, TfColor _color, bool _batch = false)
    {
        Mesh mesh;
        Matrix4x4 model;
        switch (_r.mesh)
        {
            case MeshKind.Sphere:
                mesh = _sphere;
                model = Matrix4x4.CreateScale(_r.size) * _world;
                break;
            case MeshKind.Plane:
                mesh = _plane;
                model = Matrix4x4.CreateScale(_r.size) * _world;
                break;
            case MeshKind.Cylinder:
                mesh = _cylinder;
                model = Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(_r.size) * _world;
                break;
            default:
                mesh = CubeMeshFor(_r, _world, out model, out var shared);
                if (_batch && shared >= 0 && _instancedValid)
                {
                    AddInstance(shared, mesh, _color, model);
                    return;
                }
                break;
        }
        DrawLit(mesh, model, _color);
    }

    internal void DrawLit(Mesh _mesh, in Matrix4x4 _model, TfColor _color)
    {
        unsafe { _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(_color); }
        Raylib.DrawMesh(_mesh, _litMaterial, Matrix4x4.Transpose(_model));
    }
}
