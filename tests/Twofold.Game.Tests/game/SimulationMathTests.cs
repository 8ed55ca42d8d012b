using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Twofold.Runtime;

namespace Twofold.Game.Tests;

/// <summary>
/// The game's and the engine's code call no helper whose bits depend on the CPU or the operating system,
/// outside the few types that only draw, sound or animate the screen: a replay then plays the same everywhere.
/// </summary>
public sealed class SimulationMathTests
{
    /// <summary>System.Numerics helpers the JIT may fuse or vectorise differently, and the platform's math library.</summary>
    static readonly Dictionary<string, string[]> forbidden = new()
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
    static readonly Dictionary<string, string[]?> presentation = new()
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
        ["Twofold.Game.Board.LevelEditor"] = null,
        ["Twofold.Game.Services.Audio.Synth"] = null,
        ["Twofold.Game.Services.Audio.MusicComposer"] = null,
        ["Twofold.Game.Services.Audio.SoundBank"] = null,
        ["Twofold.Game.Services.Audio.StateVariableFilter"] = null,
    };

    static bool Allowed(string _type, string _callee) => presentation.TryGetValue(_type, out var callees) && (callees == null || callees.Contains(_callee));

    [Theory]
    [InlineData(typeof(Scene))]
    [InlineData(typeof(GameManager))]
    public void NoSimulationCode_CallsAHelperWhoseBitsDependOnTheMachine(Type _inAssembly)
    {
        var found = Calls(_inAssembly.Assembly.Location).Where(c => !Allowed(c.type, c.callee)).Select(c => c.type + " calls " + c.callee).Distinct().ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>Which of the forbidden members each type's methods call (nested types count as their outer one).</summary>
    static List<(string type, string callee)> Calls(string _assembly)
    {
        using var stream = File.OpenRead(_assembly);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var tokens = new Dictionary<int, string>();
        foreach (var h in md.MemberReferences)
        {
            var m = md.GetMemberReference(h);
            if (m.Parent.Kind != HandleKind.TypeReference) continue;
            var t = md.GetTypeReference((TypeReferenceHandle)m.Parent);
            var typeName = md.GetString(t.Namespace) + "." + md.GetString(t.Name);
            var name = md.GetString(m.Name);
            if (forbidden.TryGetValue(typeName, out var names) && names.Contains(name)) tokens[MetadataTokens.GetToken(h)] = typeName + "." + name;
        }
        var result = new List<(string type, string callee)>();
        if (tokens.Count == 0) return result;
        foreach (var th in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(th);
            var outer = type;
            while (outer.IsNested) outer = md.GetTypeDefinition(outer.GetDeclaringType());
            var owner = md.GetString(outer.Namespace) + "." + md.GetString(outer.Name);
            foreach (var mh in type.GetMethods())
            {
                var rva = md.GetMethodDefinition(mh).RelativeVirtualAddress;
                if (rva == 0) continue;
                var il = pe.GetMethodBody(rva).GetILBytes()!;
                // call, callvirt and newobj take a member token: the four bytes after each such byte are looked up
                // (an operand that only looks like one names no forbidden member).
                for (var i = 0; i + 4 < il.Length; i++)
                {
                    if (il[i] is not (0x28 or 0x6F or 0x73)) continue;
                    var token = BitConverter.ToInt32(il, i + 1);
                    if (tokens.TryGetValue(token, out var callee)) result.Add((owner, callee));
                }
            }
        }
        return result;
    }
}
