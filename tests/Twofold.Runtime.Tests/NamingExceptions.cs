// Written by the rename tool: names it could not change without changing what code means.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Tests.FakeLeaderboardServer.Submission.#ctor(System.String,System.String,System.Int64,System.String,System.Byte[])", Justification = "replay stays: 'Replay' already names NamedType Twofold.Game.Host.Replay there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Tests.OnPostgresAttribute.GetData(System.Reflection.MethodInfo)", Justification = "testMethod stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Tests.OnSqliteAttribute.GetData(System.Reflection.MethodInfo)", Justification = "testMethod stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Runtime.Tests.Store.TempFolder.path", Justification = "path stays: 'Path' already names NamedType System.IO.Path there")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Twofold.Tests.FakeLeaderboardServer.Submission.replay", Justification = "replay stays: 'Replay' already names NamedType Twofold.Game.Host.Replay there")]

namespace Twofold.Runtime.Tests;
