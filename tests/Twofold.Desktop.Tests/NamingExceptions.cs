// Written by the rename tool: names it could not change without changing what code means.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Tests.OnPostgresAttribute.GetData(System.Reflection.MethodInfo)", Justification = "testMethod stays: the parameter's name is the overridden or implemented member's")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Tests.OnSqliteAttribute.GetData(System.Reflection.MethodInfo)", Justification = "testMethod stays: the parameter's name is the overridden or implemented member's")]

namespace Twofold.Desktop.Tests;
