// Written by the rename tool: names it could not change without changing what code means.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Bench.PlayCase.Settings.#ctor(System.Int32,System.Int32,System.Int32,System.Boolean,System.Boolean,System.Int32,System.Single,System.Single,System.Boolean,System.Single,System.Single,System.Single,System.Single)", Justification = "ccdIterations stays: 'CcdIterations' already names Property Jitter2.World.CcdIterations there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Bench.PlayCase.Settings.#ctor(System.Int32,System.Int32,System.Int32,System.Boolean,System.Boolean,System.Int32,System.Single,System.Single,System.Boolean,System.Single,System.Single,System.Single,System.Single)", Justification = "ccdVelocityThreshold stays: 'CcdVelocityThreshold' already names Property Jitter2.World.CcdVelocityThreshold there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Bench.PlayCase.Settings.ccdIterations", Justification = "ccdIterations stays: 'CcdIterations' already names Property Jitter2.World.CcdIterations there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Bench.PlayCase.Settings.ccdVelocityThreshold", Justification = "ccdVelocityThreshold stays: 'CcdVelocityThreshold' already names Property Jitter2.World.CcdVelocityThreshold there")]

namespace Twofold.Bench;
