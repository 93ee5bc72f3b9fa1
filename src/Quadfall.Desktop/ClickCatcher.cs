using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Quadfall.Desktop;

/// <summary>
/// Sees every press of the left mouse button, also one pressed and let go between two frames:
/// raylib keeps only the button's state at each frame's poll, so such a click (a touchpad tap, a
/// quick click while a frame is slow) never shows as down. The window library inside raylib calls a
/// function of ours for each button event; ours notes a press and hands the event on to raylib's.
/// Linux only, where the library's own symbols are in raylib's file; elsewhere, or when they are
/// not found, nothing is installed and the frame's state is all there is.
/// </summary>
public static unsafe class ClickCatcher
{
    private static nint _previous;
    private static volatile bool _pressed;

    public static bool installed { get; private set; }

    /// <summary>A press of the left button came since the last call.</summary>
    public static bool TakePress()
    {
        if (!_pressed) return false;
        _pressed = false;
        return true;
    }

    /// <summary>Hooks the window's button events; call once, after the window is open.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        try
        {
            var module = Process.GetCurrentProcess().Modules.Cast<ProcessModule>()
                .FirstOrDefault(m => Path.GetFileName(m.FileName).StartsWith("libraylib", StringComparison.Ordinal));
            if (module == null) return;
            var symbols = ElfSymbols(module.FileName, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3) return;
            // Where the file is loaded: an exported function's address less its place in the file.
            var lib = NativeLibrary.Load(module.FileName);
            nint init = NativeLibrary.GetExport(lib, "InitWindow");
            nint bias = init - (nint)symbols["InitWindow"];
            var current = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = current();
            if (window == 0) return;
            _previous = setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            installed = true;
        }
        catch (Exception e)
        {
            Quadfall.Platform.Debug.Log("quick clicks are not caught: " + e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) _pressed = true;
        if (_previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
    }

    /// <summary>The values of the named symbols in an ELF64 file's symbol table.</summary>
    public static Dictionary<string, ulong> ElfSymbols(string file, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var data = File.ReadAllBytes(file);
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[4] != 2 || data[5] != 1) return found;
        ulong shoff = BitConverter.ToUInt64(data, 0x28);
        int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            long sh = (long)shoff + (long)i * shentsize;
            if (sh + 64 > data.Length) break;
            uint type = BitConverter.ToUInt32(data, (int)sh + 4);
            if (type != 2) continue; // SHT_SYMTAB
            long off = (long)BitConverter.ToUInt64(data, (int)sh + 0x18), size = (long)BitConverter.ToUInt64(data, (int)sh + 0x20);
            int link = (int)BitConverter.ToUInt32(data, (int)sh + 0x28);
            long ent = (long)BitConverter.ToUInt64(data, (int)sh + 0x38);
            long strSh = (long)shoff + (long)link * shentsize;
            long strOff = (long)BitConverter.ToUInt64(data, (int)strSh + 0x18);
            if (ent <= 0) continue;
            for (long s = off; s + ent <= off + size && s + 24 <= data.Length; s += ent)
            {
                uint nameAt = BitConverter.ToUInt32(data, (int)s);
                ulong value = BitConverter.ToUInt64(data, (int)s + 8);
                if (value == 0) continue;
                long n = strOff + nameAt, e = n;
                while (e < data.Length && data[e] != 0) e++;
                var name = Encoding.ASCII.GetString(data, (int)n, (int)(e - n));
                if (wanted.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
