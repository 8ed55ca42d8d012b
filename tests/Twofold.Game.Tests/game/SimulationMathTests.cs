using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>
/// The game's and the engine's code call no helper whose bits depend on the CPU or the operating system,
/// outside the few types that only draw, sound or animate the screen: a replay then plays the same everywhere.
/// </summary>
public sealed class SimulationMathTests
{
    /// <summary>System.Numerics helpers the JIT may fuse or vectorise differently, and the platform's math library.</summary>
    static readonly Dictionary<string, string[]> _forbidden = new()
    {
        ["System.Numerics.Vector2"] = ["Lerp", "Dot", "Length", "LengthSquared", "Distance", "DistanceSquared", "Normalize", "Transform"],
        ["System.Numerics.Vector3"] = ["Lerp", "Dot", "Cross", "Length", "LengthSquared", "Distance", "DistanceSquared", "Normalize", "Transform", "TransformNormal", "Reflect"],
        ["System.Numerics.Quaternion"] = ["op_Multiply", "Multiply", "Concatenate", "Inverse", "Normalize", "Slerp", "Lerp", "CreateFromYawPitchRoll", "CreateFromAxisAngle", "CreateFromRotationMatrix", "Dot", "Length"],
        ["System.Numerics.Matrix4x4"] = ["op_Multiply", "Multiply", "CreateFromQuaternion", "CreateFromYawPitchRoll", "Invert", "Decompose", "Transform"],
        ["System.MathF"] = ["Sin", "Cos", "Tan", "SinCos", "Asin", "Acos", "Atan", "Atan2", "Exp", "Pow", "Log", "Log2", "Log10", "Sinh", "Cosh", "Tanh", "Cbrt", "FusedMultiplyAdd", "ReciprocalEstimate", "ReciprocalSqrtEstimate"],
        ["System.Math"] = ["Sin", "Cos", "Tan", "SinCos", "Asin", "Acos", "Atan", "Atan2", "Exp", "Pow", "Log", "Log2", "Log10", "Sinh", "Cosh", "Tanh", "Cbrt", "FusedMultiplyAdd", "ReciprocalEstimate", "ReciprocalSqrtEstimate"],
    };

    /// <summary>
    /// What only draws, sounds or animates the screen, and what of the list it may call; none of it reaches the
    /// simulation. A type that also feeds the simulation is allowed only its screen-only calls.
    /// </summary>
    static readonly Dictionary<string, string[]?> _presentation = new()
    {
        // Engine: the world matrix is for the renderer and the aim line; the camera projects for the renderer; volumes in decibels.
        ["Twofold.Runtime.Transform"] = ["System.Numerics.Matrix4x4.CreateFromQuaternion", "System.Numerics.Matrix4x4.op_Multiply"],
        ["Twofold.Runtime.Camera"] = null,
        ["Twofold.Runtime.AudioSystem"] = null,
        // The shapes icons are drawn with, rasterised by the window.
        ["Twofold.Runtime.Sdf"] = null,
        // Game: the blinking of the end line, the video card's pulse, the bomb's rays, the faces' ink, the aim line.
        ["Twofold.Game.Board.DangerWatch"] = ["System.MathF.Sin"],
        ["Twofold.Game.Services.Ads.VideoCard"] = ["System.MathF.Sin"],
        ["Twofold.Game.Builder.GameScene"] = ["System.MathF.Sin", "System.MathF.Cos"],
        ["Twofold.Game.Board.FaceInk"] = ["System.MathF.Pow"],
        ["Twofold.Game.Input.DirectionBar"] = null,
        // The icons the game hands the window.
        ["Twofold.Game.Builder.IconArt"] = null,
        // The level editor of the authoring mode, and the sound synthesis.
        ["Twofold.Game.Builder.LevelEditor"] = null,
        ["Twofold.Game.Services.Audio.Synth"] = null,
        ["Twofold.Game.Services.Audio.MusicComposer"] = null,
        ["Twofold.Game.Services.Audio.SoundBank"] = null,
        ["Twofold.Game.Services.Audio.StateVariableFilter"] = null,
    };

    static bool Allowed(string _type, string _callee) => _presentation.TryGetValue(_type, out var callees) && (callees == null || callees.Contains(_callee));

    [Theory]
    [InlineData(typeof(Scene))]
    [InlineData(typeof(GameManager))]
    public void NoSimulationCode_CallsAHelperWhoseBitsDependOnTheMachine(Type _inAssembly)
    {
        var calls = Calls(_inAssembly.Assembly.Location);
        // The allowed drawing code calls some: a reading that saw nothing would prove nothing.
        Assert.NotEmpty(calls);
        var found = calls.Where(_c => !Allowed(_c.type, _c.callee)).Select(_c => _c.type + " calls " + _c.callee).Distinct().ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>Which of the forbidden members each type's methods call (nested types count as their outer one).</summary>
    static List<(string type, string callee)> Calls(string _assembly) =>
        MemberUses.Of(_assembly, (_type, _member) => _forbidden.TryGetValue(_type, out var names) && names.Contains(_member))
            .Select(_u => (_u.ns + "." + _u.type, _u.member)).ToList();
}
