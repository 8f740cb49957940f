using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Crowdscope;

/// <summary>
/// Every mouse button press and release in the order they happened. Raylib keeps only the state
/// of each button at the end of a frame, so a click whose press and release both fall between two
/// frames leaves no trace there. The window library inside raylib does report each one: its
/// mouse-button callback setter is not exported, but the library is not stripped, so on Linux it
/// is found by name in the library's symbol table (checked against an exported function). Our
/// callback notes the change and passes it on to raylib's own. Where the setter cannot be found,
/// <see cref="IsInstalled"/> stays false and the caller falls back to raylib's frame state.
/// </summary>
public static unsafe class MouseButtonHook
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "InitWindow";
    private const string Check = "CloseWindow";

    private static readonly List<(int Button, bool Pressed)> Changes = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static nint _window;

    /// <summary>True while the hook sits on the window that is open now.</summary>
    public static bool IsInstalled => _window != 0 && _window == (nint)Raylib.GetWindowHandle();

    /// <summary>Hooks the open window's button callback; false with the reason when this platform or build does not allow it.</summary>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (IsInstalled)
            return true;
        try
        {
            if (!OperatingSystem.IsLinux())
                return Fail("only on Linux", out why);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
                return Fail("no window", out why);
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (LoadedPath("libraylib") is not { } path)
                return Fail("raylib's library file is not mapped", out why);
            var symbols = ElfSymbols.Read(path, [Setter, Anchor, Check]);
            if (!symbols.TryGetValue(Setter, out var setter) || !symbols.TryGetValue(Anchor, out var anchor) || !symbols.TryGetValue(Check, out var check))
                return Fail($"no {Setter} in {path}", out why);
            var loadBase = NativeLibrary.GetExport(library, Anchor) - (nint)anchor;
            // Two exported functions where the file says they are: this file is the library that is loaded.
            if (NativeLibrary.GetExport(library, Check) != loadBase + (nint)check)
                return Fail($"{path} is not the raylib that is loaded", out why);
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(loadBase + (nint)setter);
            // A window raylib opened carries raylib's callback, which ours passes every change on to.
            _previous = set(window, &OnButton);
            _window = window;
            Changes.Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or UnauthorizedAccessException)
        {
            return Fail(e.Message, out why);
        }
    }

    /// <summary>The window is closing: a later window, even at the same address, is hooked afresh.</summary>
    public static void Forget()
    {
        _window = 0;
        _previous = null;
        Changes.Clear();
    }

    /// <summary>The button changes since the last call, oldest first (0 left, 1 right).</summary>
    public static List<(int Button, bool Pressed)> TakeChanges()
    {
        var taken = Changes.ToList();
        Changes.Clear();
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The window library reports 1 for a press and 0 for a release.
        if (action is 0 or 1)
            Changes.Add((button, action == 1));
        if (_previous != null)
            _previous(window, button, action, mods);
    }

    private static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash >= 0 && Path.GetFileName(line[slash..]).StartsWith(name, StringComparison.Ordinal))
                return line[slash..].Trim();
        }

        return null;
    }

    private static bool Fail(string reason, out string why)
    {
        why = reason;
        return false;
    }

    /// <summary>Values of named symbols in the static symbol table of a 64-bit little-endian ELF file.</summary>
    private static class ElfSymbols
    {
        private const int SymbolTable = 2;

        public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[4] != 2 || bytes[5] != 1)
                throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
            var sections = (long)U64(bytes, 0x28);
            var entrySize = U16(bytes, 0x3A);
            var count = U16(bytes, 0x3C);
            var found = new Dictionary<string, ulong>();
            for (var i = 0; i < count; i++)
            {
                var header = checked((int)(sections + i * entrySize));
                if (U32(bytes, header + 4) != SymbolTable)
                    continue;
                var offset = (long)U64(bytes, header + 0x18);
                var size = (long)U64(bytes, header + 0x20);
                var link = (int)U32(bytes, header + 0x28);
                var symbolSize = (long)U64(bytes, header + 0x38);
                var strings = (long)U64(bytes, checked((int)(sections + link * entrySize)) + 0x18);
                for (var s = offset; s + symbolSize <= offset + size; s += symbolSize)
                {
                    var name = CString(bytes, strings + U32(bytes, (int)s));
                    var value = U64(bytes, (int)s + 8);
                    if (value != 0 && names.Contains(name))
                        found[name] = value;
                }
            }

            return found;
        }

        private static string CString(byte[] bytes, long start)
        {
            var end = start;
            while (end < bytes.Length && bytes[end] != 0)
                end++;
            return Encoding.ASCII.GetString(bytes, (int)start, (int)(end - start));
        }

        private static ushort U16(byte[] b, int at) => BitConverter.ToUInt16(b, at);

        private static uint U32(byte[] b, int at) => BitConverter.ToUInt32(b, at);

        private static ulong U64(byte[] b, int at) => BitConverter.ToUInt64(b, at);
    }
}
