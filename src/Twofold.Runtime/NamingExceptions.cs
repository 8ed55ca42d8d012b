// Written by the rename tool: names it could not change without changing what code means.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Runtime.NativeFile.LinuxCalls.close(System.Int32)", Justification = "close stays: a native function: its name is the library's entry point")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Runtime.NativeFile.LinuxCalls.fsync(System.Int32)", Justification = "fsync stays: a native function: its name is the library's entry point")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Runtime.NativeFile.LinuxCalls.open(System.String,System.Int32,System.Int32)", Justification = "open stays: a native function: its name is the library's entry point")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Runtime.NativeFile.LinuxCalls.statx(System.Int32,System.String,System.Int32,System.UInt32,System.Byte*)", Justification = "statx stays: a native function: its name is the library's entry point")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Runtime.NativeFile.MacCalls.close(System.Int32)", Justification = "close stays: a native function: its name is the library's entry point")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Runtime.NativeFile.MacCalls.fstat(System.Int32,System.Byte*)", Justification = "fstat stays: a native function: its name is the library's entry point")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Runtime.NativeFile.MacCalls.fsync(System.Int32)", Justification = "fsync stays: a native function: its name is the library's entry point")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Runtime.NativeFile.MacCalls.open(System.String,System.Int32,System.Int32)", Justification = "open stays: a native function: its name is the library's entry point")]

namespace Twofold.Runtime;
