using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Twofold.Desktop;

/// <summary>
/// libasound writes every failed lookup of a missing sound card to the terminal, dozens of lines before the
/// sound library gives up. Its error handler is pointed at nothing; our own one line says what happened.
/// </summary>
static unsafe class AlsaQuiet
{
    static bool _done;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> _handler);

    // The real handler is variadic; ignoring the extra arguments is safe where the caller cleans the stack.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(IntPtr _file, int _line, IntPtr _function, int _err, IntPtr _format) { }

    public static void Apply()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try { _ = SetHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }
}
