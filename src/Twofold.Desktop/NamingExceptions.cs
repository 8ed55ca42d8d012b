// Written by the rename tool: names it could not change without changing what code means.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Desktop.DisplayProbe.glXChooseFBConfig(System.IntPtr,System.Int32,System.Int32*,System.Int32@)", Justification = "glXChooseFBConfig stays: a native function: its name is the library's entry point")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Desktop.DisplayProbe.glXDestroyContext(System.IntPtr,System.IntPtr)", Justification = "glXDestroyContext stays: a native function: its name is the library's entry point")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Desktop.DisplayProbe.glXGetProcAddressARB(System.Byte*)", Justification = "glXGetProcAddressARB stays: a native function: its name is the library's entry point")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Twofold.Desktop.DisplayProbe.glXMakeContextCurrent(System.IntPtr,System.UIntPtr,System.UIntPtr,System.IntPtr)", Justification = "glXMakeContextCurrent stays: a native function: its name is the library's entry point")]

namespace Twofold.Desktop;
