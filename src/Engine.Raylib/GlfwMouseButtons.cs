using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Every press and release of the mouse's buttons, in order, as the window system reports them. Raylib
/// keeps only the buttons' state, so a click over before the next poll leaves no trace; the GLFW inside
/// raylib reports each press and release to a callback, but raylib exports neither GLFW nor a queue. The
/// library's own symbol table still names GLFW's functions: through them a callback of ours goes in front of
/// raylib's and hands every event on to it. Only where that table is found and agrees with the loaded
/// library (Linux builds that were not stripped) can this be installed.
/// </summary>
internal static unsafe class GlfwMouseButtons
{
    private const string Library = "libraylib.so";
    private const int Press = 1;

    private static readonly string[] Symbols = ["glfwSetMouseButtonCallback", "glfwGetCurrentContext", "InitWindow", "PollInputEvents", "GetKeyPressed"];
    private static readonly List<(int Button, bool Pressed)> Events = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    /// <summary>Puts the callback in front of raylib's on the window just opened (once per window); false where that cannot be done.</summary>
    public static bool TryInstall()
    {
        if (!OperatingSystem.IsLinux() || FindLoaded() is not { } path || !NativeLibrary.TryLoad(path, out var handle))
        {
            return false;
        }

        var values = ElfSymbols.Read(path, Symbols);
        if (!values.TryGetValue("InitWindow", out var initWindow) || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initAt))
        {
            return false;
        }

        // The table belongs to the library in memory only if it puts exported functions where the loader did.
        var offset = initAt - (nint)initWindow;
        foreach (var name in new[] { "PollInputEvents", "GetKeyPressed" })
        {
            if (!values.TryGetValue(name, out var value) || !NativeLibrary.TryGetExport(handle, name, out var at) || at != offset + (nint)value)
            {
                return false;
            }
        }

        if (!values.TryGetValue("glfwSetMouseButtonCallback", out var setCallback) || !values.TryGetValue("glfwGetCurrentContext", out var currentContext))
        {
            return false;
        }

        var window = ((delegate* unmanaged[Cdecl]<nint>)(offset + (nint)currentContext))();
        if (window == 0)
        {
            return false;
        }

        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(offset + (nint)setCallback);
        _raylibCallback = set(window, &OnButton);
        Events.Clear();
        return true;
    }

    /// <summary>Moves the presses and releases reported since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Take(List<(int Button, bool Pressed)> into)
    {
        into.AddRange(Events);
        Events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        Events.Add((button, action == Press));
        if (_raylibCallback != null)
        {
            _raylibCallback(window, button, action, mods);
        }
    }

    /// <summary>The file of the raylib library that this process has loaded, from the process's memory map.</summary>
    private static string? FindLoaded()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var slash = line.IndexOf('/');
                if (slash >= 0 && line.EndsWith("/" + Library, StringComparison.Ordinal))
                {
                    return line[slash..];
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }
}
